using System.Diagnostics;
using System.Reflection;

namespace PeepRush.App.Tests;

/// <summary>Runs the built app in a process of its own, as a player would start it.</summary>
internal static class AppProcess
{
    public static string AppPath { get; } = typeof(AppProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "AppPath").Value!;

    public sealed record Result(int ExitCode, string Output, string Error);

    /// <summary>
    /// How a window can be opened here: "" on the current X display, "Xvfb" on a virtual one of each run's
    /// own, null when neither is possible (then <see cref="SkipReason"/> says why).
    /// </summary>
    public static string? WindowWrapper { get; }

    public static string? SkipReason { get; }

    static AppProcess()
    {
        if (!OperatingSystem.IsLinux()) SkipReason = "the window test runs on Linux only";
        else if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) WindowWrapper = "";
        else if (HasXvfb) WindowWrapper = "Xvfb";
        else SkipReason = "no X display and no Xvfb: the window test is skipped (install xvfb to run it)";
    }

    /// <summary>Where the runs' user data folder is: a temporary one of this test process.</summary>
    public static string TestConfigHome { get; } = Directory.CreateTempSubdirectory("peeprush-config-").FullName;

    public static bool HasXvfb { get; } = OperatingSystem.IsLinux() && OnPath("Xvfb");

    /// <summary>
    /// Runs the app; <paramref name="inWindow"/> gives it a display (a virtual X server of its own when
    /// there is none, with <paramref name="xvfbServer"/> as the server's arguments).
    /// </summary>
    public static Result Run(IEnumerable<string> args, bool inWindow = false, IDictionary<string, string?>? environment = null,
        string xvfbServer = "-screen 0 1280x1024x24", int timeoutMs = 120_000)
    {
        using VirtualDisplay? display = inWindow && WindowWrapper == "Xvfb" ? VirtualDisplay.Start(xvfbServer) : null;
        var info = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.FileName = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        if (display is not null)
        {
            info.Environment["DISPLAY"] = display.Name;
            info.Environment["XAUTHORITY"] = display.AuthorityFile;
        }
        // The user's data folder of every run is one of the tests' own, so that no run touches a player's save.
        info.Environment["XDG_CONFIG_HOME"] = TestConfigHome;
        info.ArgumentList.Add(AppPath);
        foreach (string a in args) info.ArgumentList.Add(a);
        if (environment is not null)
            foreach ((string key, string? value) in environment)
            {
                if (value is null) info.Environment.Remove(key);
                else info.Environment[key] = value;
            }

        using Process p = Process.Start(info) ?? throw new InvalidOperationException("could not start the app");
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        Task<string> error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the app did not exit within {timeoutMs} ms: {string.Join(' ', args)}");
        }
        return new Result(p.ExitCode, output.Result, error.Result);
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, program)));
}

/// <summary>A test that opens a window: skipped, saying why, where no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (AppProcess.WindowWrapper is null) Skip = AppProcess.SkipReason;
    }
}

/// <summary>A test of the X11 display check, which only Linux has.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "the display check is for Linux's X11";
    }
}

/// <summary>A test of something only the Linux build has.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "only the Linux build has it";
    }
}

/// <summary>A test that needs its own virtual X server: skipped where Xvfb is missing.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (AppProcess.WindowWrapper != "Xvfb") Skip = "needs Xvfb and no X display of its own, to start a server without GL";
    }
}
