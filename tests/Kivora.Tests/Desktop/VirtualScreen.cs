using System.Diagnostics;
using System.Globalization;

namespace Kivora.Tests.Desktop;

/// <summary>
/// A virtual X screen (Xvfb) of one test's own, so any number of window tests run side by side. Its display number is
/// drawn from 300 to 699, clear of the low numbers that other X servers on the machine take first (on the lowest free
/// numbers, played sessions now and then found no game window on their screen while the game drew); a number whose
/// lock file or socket is there, or that another server takes first, is passed over.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);
    private readonly Process _server;

    private VirtualScreen(Process server, string display)
    {
        _server = server;
        Display = display;
    }

    /// <summary>The value for DISPLAY, e.g. ":312".</summary>
    public string Display { get; }

    /// <summary>Why no screen can start here (Xvfb missing), or null.</summary>
    public static string Missing() =>
        HostProcess.FindOnPath("Xvfb") == null ? "Xvfb is not installed (apt-get install -y xvfb libgl1-mesa-dri)" : null;

    public static VirtualScreen Start()
    {
        int first = 300 + System.Random.Shared.Next(400);
        for (int i = 0; i < 400; i++)
        {
            int n = 300 + (first - 300 + i) % 400;
            if (File.Exists("/tmp/.X" + n + "-lock") || File.Exists("/tmp/.X11-unix/X" + n)) continue;
            string display = ":" + n.ToString(CultureInfo.InvariantCulture);
            // With -displayfd the server says its number once it accepts connections; one that finds the number
            // taken exits without a word. (The socket file alone could be the other server's.)
            var server = Process.Start(new ProcessStartInfo("Xvfb")
            {
                ArgumentList = { display, "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" },
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            });
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            var line = server.StandardOutput.ReadLineAsync();
            if (line.Wait(StartTimeout) && line.Result?.Trim() == n.ToString(CultureInfo.InvariantCulture))
                return new VirtualScreen(server, display);
            Stop(server);
        }
        throw new InvalidOperationException("no X display number free from 300 to 699");
    }

    public void Dispose() => Stop(_server);

    private static void Stop(Process server)
    {
        try
        {
            // A stop signal lets the server remove its lock file and socket; killed, it leaves them behind.
            if (!server.HasExited) GameProcess.SendSignal(server.Id, "TERM");
            if (!server.WaitForExit(10_000))
            {
                server.Kill();
                server.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        server.Dispose();
    }
}
