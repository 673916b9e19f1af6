using System.Buffers.Binary;
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace PeepRush.App.Tests;

/// <summary>
/// A virtual X server of one test run's own, stopped on dispose. The server takes a free display number
/// itself (-displayfd: binding its socket is the lock) and reports it only once it accepts connections,
/// so runs started side by side, by this process or another, never share a number or connect before
/// the server is up. Clients get in with a cookie of this server's own; others are refused.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    /// <summary>How long a server may take to start on a loaded machine.</summary>
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);

    private readonly Process server;
    private readonly string folder;

    /// <summary>The value for DISPLAY, such as ":12".</summary>
    public string Name { get; }

    /// <summary>The value for XAUTHORITY.</summary>
    public string AuthorityFile { get; }

    private VirtualDisplay(Process server, string folder, string name, string authorityFile)
    {
        this.server = server;
        this.folder = folder;
        Name = name;
        AuthorityFile = authorityFile;
    }

    /// <summary>Starts Xvfb with <paramref name="serverArgs"/> (screens, extensions) and waits until it is up.</summary>
    public static VirtualDisplay Start(string serverArgs)
    {
        string folder = Directory.CreateTempSubdirectory("peeprush-xvfb-").FullName;
        string authority = Path.Combine(folder, "Xauthority");
        File.WriteAllBytes(authority, AnyDisplayCookie(RandomNumberGenerator.GetBytes(16)));

        var info = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in serverArgs.Split(' ', StringSplitOptions.RemoveEmptyEntries)) info.ArgumentList.Add(a);
        // Xvfb writes the display number it took to standard output when it is ready for clients.
        foreach (string a in new[] { "-displayfd", "1", "-nolisten", "tcp", "-auth", authority }) info.ArgumentList.Add(a);
        Process server;
        try
        {
            server = Process.Start(info) ?? throw new InvalidOperationException("could not start Xvfb");
        }
        catch
        {
            Directory.Delete(folder, recursive: true);
            throw;
        }
        Task<string> log = server.StandardError.ReadToEndAsync();
        Task<string?> number = server.StandardOutput.ReadLineAsync();
        if (number.Wait(StartTimeout) && int.TryParse(number.Result, out int display))
            return new VirtualDisplay(server, folder, $":{display}", authority);

        Stop(server);
        Directory.Delete(folder, recursive: true);
        string why = server.HasExited ? $"exited with {server.ExitCode}" : $"did not report a display within {StartTimeout.TotalSeconds} s";
        throw new InvalidOperationException($"Xvfb {serverArgs} {why}:\n{(log.Wait(TimeSpan.FromSeconds(5)) ? log.Result : "")}");
    }

    /// <summary>
    /// An X authority file with one MIT-MAGIC-COOKIE-1 entry that matches any display (family "wild", no
    /// address, no number): the display number is not known before the server has started.
    /// </summary>
    private static byte[] AnyDisplayCookie(byte[] cookie)
    {
        const ushort familyWild = 0xFFFF;
        var file = new MemoryStream();
        void Field(ReadOnlySpan<byte> data)
        {
            Span<byte> length = stackalloc byte[2];
            BinaryPrimitives.WriteUInt16BigEndian(length, (ushort)data.Length);
            file.Write(length);
            file.Write(data);
        }
        Span<byte> family = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16BigEndian(family, familyWild);
        file.Write(family);
        Field([]);
        Field([]);
        Field(Encoding.ASCII.GetBytes("MIT-MAGIC-COOKIE-1"));
        Field(cookie);
        return file.ToArray();
    }

    /// <summary>Asks the server to end (it then removes its socket file), and kills it if it does not.</summary>
    private static void Stop(Process server)
    {
        const int sigterm = 15;
        if (server.HasExited) return;
        _ = kill(server.Id, sigterm); // whether it took is told by the wait below
        if (server.WaitForExit(TimeSpan.FromSeconds(10))) return;
        try
        {
            server.Kill();
        }
        catch (InvalidOperationException)
        {
            // it ended on its own in between
        }
        server.WaitForExit();
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    public void Dispose()
    {
        Stop(server);
        server.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
