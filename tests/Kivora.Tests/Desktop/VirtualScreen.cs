using System.Diagnostics;
using System.Globalization;

namespace Kivora.Tests.Desktop;

/// <summary>
/// A virtual X screen (Xvfb) of one test's own. The server picks a free display number itself and says which
/// (-displayfd), so any number of window tests run side by side; two "xvfb-run -a" started at once could pick the
/// same number.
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
        var info = new ProcessStartInfo("Xvfb")
        {
            ArgumentList = { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" },
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var server = Process.Start(info);
        var errors = new System.Text.StringBuilder();
        server.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.AppendLine(e.Data); };
        server.BeginErrorReadLine();
        // The server writes its display number once it accepts connections.
        var line = server.StandardOutput.ReadLineAsync();
        if (line.Wait(StartTimeout) && int.TryParse(line.Result, NumberStyles.None, CultureInfo.InvariantCulture, out int number))
            return new VirtualScreen(server, ":" + number.ToString(CultureInfo.InvariantCulture));
        Stop(server);
        lock (errors) throw new InvalidOperationException("Xvfb did not start within " + StartTimeout.TotalSeconds + " s:\n" + errors);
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
