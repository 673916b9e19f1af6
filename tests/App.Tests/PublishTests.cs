/*
 * Publishes the app in Release form to a temporary folder, then starts the resulting executable
 * from a second, empty folder and expects it to play 60 frames. Both steps go through Run, which
 * starts a process, collects its output and gives up after five minutes. The two folders are
 * deleted whether or not the test passes.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace PeepRush.App.Tests;

/// <summary>The build to hand out: a published folder that runs wherever it is put.</summary>
public sealed class PublishTests
{
    [LinuxFact]
    [Trait("Category", "Slow")]
    public void A_published_folder_runs_as_it_is_with_its_own_assets()
    {
        string folder = Directory.CreateTempSubdirectory("peeprush-publish-").FullName;
        // Run from a folder with no assets anywhere above it: only those next to the executable can be found.
        string elsewhere = Directory.CreateTempSubdirectory("peeprush-elsewhere-").FullName;
        try
        {
            // The dotnet command line sets this variable to its own path, so publishing uses the
            // same host as the test run; unset or empty, dotnet is looked up on the PATH.
            string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
            (int published, string log) = Run(dotnet, elsewhere, "publish", AppProject(), "-c", "Release", "-o", folder, "--nologo", "-v", "q");
            Assert.True(published == 0, $"dotnet publish exited {published}:\n{log}");
            // Checked before the app starts, so that missing assets are reported as such and not
            // as a failed run.
            Assert.True(File.Exists(Path.Combine(folder, "assets", "project.json")), "the assets were not published with the app");

            (int status, string output) = Run(Path.Combine(folder, "peeprush"), elsewhere, "--headless", "--frames", "60");

            Assert.True(status == 0, $"the published app exited {status}:\n{output}");
            Assert.Contains("ran 60 frames of 'Boot' headless", output);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
            Directory.Delete(elsewhere, recursive: true);
        }
    }

    /// <summary>
    /// The compiler fills in this source file's path, so the project is found from the source tree,
    /// wherever the test assembly runs.
    /// </summary>
    private static string AppProject([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "../../src/app/peeprush.csproj"));

    private static (int Status, string Output) Run(string program, string folder, params string[] args)
    {
        var info = new ProcessStartInfo(program) { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args) info.ArgumentList.Add(a);
        using Process p = Process.Start(info) ?? throw new InvalidOperationException($"could not start {program}");
        // Both streams are drained while the process runs: if a pipe filled up unread, the process
        // would block on writing and never exit.
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        Task<string> error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            // Publishing can start child processes, so the whole tree is ended.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} {string.Join(' ', args)} did not end within 5 minutes");
        }
        return (p.ExitCode, output.Result + error.Result);
    }
}
