/*
 * Starts Kivora.dll through dotnet, waits for it to end and returns its exit code with standard
 * output and errors merged. Run picks the display, RunProcess builds the start info, and Capture
 * does the running and the timeout. Capture also takes start info prepared elsewhere, so other
 * programs can be run under the same rules.
 */
using System.Diagnostics;
using System.Text;
using Xunit;

namespace Kivora.Tests.Desktop;

/// <summary>Runs the built desktop host (Kivora.dll next to the tests) as a child process.</summary>
public static class HostProcess
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    public static string HostDll => Path.Combine(AppContext.BaseDirectory, "Kivora.dll");

    public static string FindOnPath(string program)
    {
        // An unset PATH counts as empty, so the search finds nothing and returns null.
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public sealed record Result(int ExitCode, string Output);

    /// <summary>Runs <c>dotnet Kivora.dll args</c>, on a virtual X screen of its own when <paramref name="underXvfb"/>.</summary>
    public static Result Run(IEnumerable<string> args, bool underXvfb, IDictionary<string, string> environment = null, IEnumerable<string> unset = null)
    {
        if (!underXvfb) return RunProcess(args, null, environment, unset);
        // Disposed only after RunProcess has returned, so the screen outlasts the game drawing on
        // it.
        using var screen = VirtualScreen.Start();
        return RunProcess(args, screen.Display, environment, unset);
    }

    private static Result RunProcess(IEnumerable<string> args, string display, IDictionary<string, string> environment, IEnumerable<string> unset)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        // Set first, so a DISPLAY in the caller's environment wins over this one.
        if (display != null) info.Environment["DISPLAY"] = display;
        info.ArgumentList.Add(HostDll);
        foreach (var a in args) info.ArgumentList.Add(a);
        if (environment != null)
            foreach (var kv in environment) info.Environment[kv.Key] = kv.Value;
        // Removal comes last: a name both given and unset ends up absent, even if the child would
        // have inherited it.
        if (unset != null)
            foreach (var name in unset) info.Environment.Remove(name);
        return Capture(info, "the desktop host");
    }

    /// <summary>Runs a prepared process to its end, its output and errors together; fails the test after the timeout.</summary>
    public static Result Capture(ProcessStartInfo info, string what)
    {
        // Set again for callers' own start info, because the Begin...ReadLine calls below throw on
        // a stream that is not redirected.
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.UseShellExecute = false;
        var output = new StringBuilder();
        using var p = new Process { StartInfo = info };
        // The two streams are read on pool threads that may overlap, hence the lock. A null line
        // marks the end of a stream.
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(Timeout))
        {
            // Takes the children down too, as a survivor could hold the output pipes open and
            // stall the wait below.
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            Assert.Fail(what + " did not exit within " + Timeout.TotalMinutes + " minutes:\n" + output);
        }
        // The wait with a timeout can return before the last output lines are delivered; this one
        // waits for the end of both streams.
        p.WaitForExit();
        lock (output) return new Result(p.ExitCode, output.ToString());
    }
}
