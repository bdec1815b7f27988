using System.Diagnostics;
using System.Text;
using Kivora.Tests.Desktop;

namespace Kivora.Tests.Desktop;

/// <summary>The built desktop host running headless as a child process, which a test may kill at any moment.</summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();

    private GameProcess(IEnumerable<string> args, IDictionary<string, string> environment)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(HostProcess.HostDll);
        foreach (var a in args) info.ArgumentList.Add(a);
        if (environment != null)
            foreach (var kv in environment) info.Environment[kv.Key] = kv.Value;
        _process = new Process { StartInfo = info };
        _process.OutputDataReceived += (_, e) => Append(e.Data);
        _process.ErrorDataReceived += (_, e) => Append(e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>Starts <c>dotnet Kivora.dll --headless --autoplay ...</c> on a data folder.</summary>
    public static GameProcess StartAutoplay(string dataDir, int seed, int frames, string reportPath = null,
        IEnumerable<string> extraArgs = null, IDictionary<string, string> environment = null)
    {
        var args = new List<string>
        {
            "--headless", "--autoplay", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", dataDir, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        if (reportPath != null) { args.Add("--report"); args.Add(reportPath); }
        if (extraArgs != null) args.AddRange(extraArgs);
        return new GameProcess(args, environment);
    }

    /// <summary>Starts <c>dotnet Kivora.dll</c> with the given words (a subcommand and its arguments).</summary>
    public static GameProcess Start(params string[] args) => new(args, null);

    public bool HasExited => _process.HasExited;

    public int Id => _process.Id;

    /// <summary>Sends a signal by name (TERM, INT) as a session ending or Ctrl+C would.</summary>
    public void Signal(string name) => SendSignal(_process.Id, name);

    public static void SendSignal(int processId, string name)
    {
        using var kill = Process.Start("kill", new[] { "-" + name, processId.ToString(System.Globalization.CultureInfo.InvariantCulture) });
        kill.WaitForExit();
    }

    public int ExitCode => _process.ExitCode;

    public string Output
    {
        get { lock (_output) return _output.ToString(); }
    }

    /// <summary>SIGKILL: no handler, no flush, no dispose runs in the child.</summary>
    public void Kill()
    {
        try { _process.Kill(entireProcessTree: false); }
        catch (InvalidOperationException) { }
        _process.WaitForExit();
    }

    /// <summary>Waits for the exit (and the end of its output); false when it did not exit in time.</summary>
    public bool WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout)) return false;
        _process.WaitForExit();
        return true;
    }

    public void Dispose()
    {
        if (!_process.HasExited) Kill();
        _process.Dispose();
    }

    private void Append(string line)
    {
        if (line == null) return;
        lock (_output) _output.AppendLine(line);
    }
}
