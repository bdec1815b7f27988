using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Kivora.RunBench;

/// <summary>
/// Runs the built game (src/Kivora.Desktop, Release) and the bare window (bench/BareWindow, Release) as separate
/// processes and reads their figures: the game's --report JSON, the bare window's two output lines.
/// Window runs go under a virtual X server; audio goes to OpenAL's null device, as in the tests.
/// </summary>
public static class HostRuns
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    public static string Root { get; } = FindRoot();

    public static string GameDll => Path.Combine(Root, "src", "Kivora.Desktop", "bin", "Release", "net10.0", "Kivora.dll");
    public static string BareDll => Path.Combine(Root, "bench", "BareWindow", "bin", "Release", "net10.0", "BareWindow.dll");

    public static bool CanOpenWindows => File.Exists("/usr/bin/xvfb-run") || FindOnPath("xvfb-run") != null;

    /// <summary>
    /// The game with these options and a report; returns the report. <paramref name="executable"/> is a player
    /// build to start instead of <c>dotnet Kivora.dll</c>.
    /// </summary>
    public static JsonElement Game(IEnumerable<string> options, bool window, string executable = null, TimeSpan? timeout = null)
    {
        string report = Path.Combine(Path.GetTempPath(), "kivora-bench-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            var args = new List<string>();
            if (executable == null) args.Add(GameDll);
            args.AddRange(options);
            args.Add("--report");
            args.Add(report);
            var (code, output) = Run(executable ?? "dotnet", args, window, timeout ?? Timeout);
            if (code != 0 || !File.Exists(report)) throw new InvalidOperationException("the game exited with " + code + ":\n" + output);
            using var doc = JsonDocument.Parse(File.ReadAllBytes(report));
            return doc.RootElement.Clone();
        }
        finally
        {
            if (File.Exists(report)) File.Delete(report);
        }
    }

    /// <summary>The bare window for a number of frames: first_frame_ms and peak_working_set_mb.</summary>
    public static (double FirstFrameMs, double PeakMb) Bare(int frames)
    {
        string output = BareOutput(frames);
        return (Figure(output, "first_frame_ms"), Figure(output, "peak_working_set_mb"));
    }

    /// <summary>The bare window's frame rate and CPU time per minute after its warm-up, as the game's report counts them.</summary>
    public static (double FramesPerSecond, double CpuSecondsPerMinute, double SoftwareGlCpuSecondsPerMinute) BarePacing(int frames)
    {
        string output = BareOutput(frames);
        return (Figure(output, "frames_per_second"), Figure(output, "cpu_seconds_per_minute"), Figure(output, "software_gl_cpu_seconds_per_minute"));
    }

    private static string BareOutput(int frames)
    {
        var (code, output) = Run("dotnet", new[] { BareDll, frames.ToString(CultureInfo.InvariantCulture) }, window: true, Timeout);
        if (code != 0) throw new InvalidOperationException("the bare window exited with " + code + ":\n" + output);
        return output;
    }

    public static double Number(JsonElement report, string name) => report.GetProperty(name).GetDouble();

    /// <summary>A list of figures of the report; empty when the report has none.</summary>
    public static double[] Series(JsonElement report, string name) =>
        report.TryGetProperty(name, out var list) ? list.EnumerateArray().Select(v => v.GetDouble()).ToArray() : Array.Empty<double>();

    private static double Figure(string output, string name)
    {
        foreach (var line in output.Split('\n'))
        {
            if (line.StartsWith(name + " ", StringComparison.Ordinal))
                return double.Parse(line.AsSpan(name.Length + 1).Trim(), CultureInfo.InvariantCulture);
        }

        throw new InvalidOperationException("no " + name + " in:\n" + output);
    }

    /// <summary>Writes one saved value into a data folder through the game's own <c>prefs set</c>.</summary>
    public static void SetPref(string dataDir, string key, string value)
    {
        var (code, output) = Run("dotnet", new[] { GameDll, "--data-dir", dataDir, "prefs", "set", key, value }, window: false, TimeSpan.FromMinutes(2));
        if (code != 0) throw new InvalidOperationException("prefs set " + key + " exited with " + code + ":\n" + output);
    }

    private static (int Code, string Output) Run(string program, IReadOnlyList<string> args, bool window, TimeSpan timeout)
    {
        var result = RunOnce(program, args, window, timeout);
        // Two xvfb-run -a starting at once on a shared machine can pick the same display number: the later one's
        // server fails to start, and the run is only tried again.
        if (window && result.Code != 0 && result.Output.Contains("Xvfb failed to start", StringComparison.Ordinal))
        {
            Thread.Sleep(2000);
            result = RunOnce(program, args, window, timeout);
        }
        return result;
    }

    private static (int Code, string Output) RunOnce(string program, IReadOnlyList<string> args, bool window, TimeSpan timeout)
    {
        var info = new ProcessStartInfo(window ? "xvfb-run" : program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Root,
        };
        if (window)
        {
            info.ArgumentList.Add("-a");
            info.ArgumentList.Add("-s");
            info.ArgumentList.Add("-screen 0 1280x1024x24");
            info.ArgumentList.Add(program);
        }
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["ALSOFT_DRIVERS"] = "null";
        using var p = Process.Start(info) ?? throw new InvalidOperationException("could not start " + info.FileName);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException(info.FileName + " " + string.Join(' ', args) + " did not finish");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kivora.slnx"))) return dir.FullName;
        return Directory.GetCurrentDirectory();
    }

    private static string FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            if (File.Exists(Path.Combine(dir, program))) return Path.Combine(dir, program);
        return null;
    }
}
