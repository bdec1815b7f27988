using System.Diagnostics;
using System.Globalization;
using StbImageSharp;
using Xunit;

namespace Kivora.Tests.Desktop;

/// <summary>
/// The game in a window on a virtual X screen of its own, played as a person would: real X key and button events
/// (xdotool) and screenshots of the screen (ImageMagick's import). Each session has its own data folder.
/// </summary>
public sealed class XSession : IDisposable
{
    private const string LastShotName = "last-shot.png";
    private static readonly TimeSpan WindowTimeout = TimeSpan.FromSeconds(90);
    private readonly VirtualScreen _screen;
    private readonly Process _game;
    private readonly string _display;
    private readonly string _window;
    private readonly System.Text.StringBuilder _output = new();

    private XSession(VirtualScreen screen, string dataDir, IEnumerable<string> args, IDictionary<string, string> environment)
    {
        _screen = screen;
        _display = screen.Display;
        DataDir = dataDir;
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(HostProcess.HostDll);
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(dataDir);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = _display;
        info.Environment["ALSOFT_DRIVERS"] = "null";
        if (environment != null)
            foreach (var kv in environment) info.Environment[kv.Key] = kv.Value;
        _game = new Process { StartInfo = info };
        _game.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_output) _output.AppendLine(e.Data); };
        _game.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_output) _output.AppendLine(e.Data); };
        _game.Start();
        _game.BeginOutputReadLine();
        _game.BeginErrorReadLine();

        var clock = Stopwatch.StartNew();
        while (_window == null)
        {
            if (_game.HasExited || clock.Elapsed > WindowTimeout)
            {
                string why = _game.HasExited ? "the game exited before its window opened" : "no game window within " + WindowTimeout.TotalSeconds + " s";
                string windows = Tool("xdotool", "search", "--name", "");
                StopGame();
                Assert.Fail(why + " (windows on " + _display + ": " + windows.Trim().Replace('\n', ' ') + "):\n" + Output);
            }
            // By the game's process, else by its title: the screen is the session's own, so a window called so is the
            // game's (a search by process missed a window drawing for 90 s once, on a machine loaded 70 times over).
            string found = Tool("xdotool", "search", "--onlyvisible", "--pid", _game.Id.ToString(CultureInfo.InvariantCulture)).Trim();
            if (found.Length == 0) found = Tool("xdotool", "search", "--onlyvisible", "--name", "^Kivora$").Trim();
            if (found.Length > 0) _window = found.Split('\n')[0].Trim();
            else Thread.Sleep(250);
        }
    }

    public string DataDir { get; }

    public string Output
    {
        get { lock (_output) return _output.ToString(); }
    }

    /// <summary>Why a session cannot run here (a missing program), or null.</summary>
    public static string MissingTools()
    {
        foreach (var (program, package) in new[] { ("Xvfb", "xvfb"), ("xdotool", "xdotool"), ("import", "imagemagick") })
            if (HostProcess.FindOnPath(program) == null) return program + " is not installed (apt-get install -y " + package + ")";
        return null;
    }

    /// <summary>Starts a virtual screen of its own and the game on it with <paramref name="args"/>.</summary>
    public static XSession Start(IEnumerable<string> args, IDictionary<string, string> environment = null)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "kivora-xsession-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        var screen = VirtualScreen.Start();
        try
        {
            return new XSession(screen, dataDir, args, environment);
        }
        catch
        {
            screen.Dispose();
            throw;
        }
    }

    /// <summary>
    /// A key by its X name (Escape, space, F11): press and release at once, which the window takes as one press (a
    /// key held across the server's repeat delay, as a slow machine could hold it, would press again).
    /// </summary>
    public void Key(string name) => Tool("xdotool", "key", "--window", _window, name);

    /// <summary>Presses the left button at a point of the window (pixels, origin top left), held for <paramref name="holdMs"/>.</summary>
    public void Tap(int x, int y, int holdMs = 80)
    {
        Press(x, y);
        Thread.Sleep(holdMs);
        Release();
    }

    public void Press(int x, int y)
    {
        var (wx, wy, _, _) = Geometry();
        Tool("xdotool", "mousemove", (wx + x).ToString(CultureInfo.InvariantCulture), (wy + y).ToString(CultureInfo.InvariantCulture));
        Tool("xdotool", "mousedown", "1");
    }

    public void Release() => Tool("xdotool", "mouseup", "1");

    /// <summary>Press and release at once at a point of the window, as a touchpad's tap-to-click sends them.</summary>
    public void Click(int x, int y)
    {
        var (wx, wy, _, _) = Geometry();
        Tool("xdotool", "mousemove", (wx + x).ToString(CultureInfo.InvariantCulture), (wy + y).ToString(CultureInfo.InvariantCulture), "click", "1");
    }

    /// <summary>
    /// Keys by their X names, each pressed and released, 5 ms apart: several within one frame, yet far enough apart
    /// that SDL does not take a release and the next press for the key's auto-repeat.
    /// </summary>
    public void QuickKeys(params string[] names)
    {
        var args = new List<string> { "key", "--delay", "5", "--window", _window };
        args.AddRange(names);
        Tool("xdotool", args.ToArray());
    }

    /// <summary>Waits until the game has said something (a log line).</summary>
    public void WaitForOutput(string fragment)
    {
        var clock = Stopwatch.StartNew();
        while (!Output.Contains(fragment, StringComparison.Ordinal))
        {
            if (_game.HasExited) Assert.Fail("the game exited while waiting for '" + fragment + "':\n" + Output);
            if (clock.Elapsed > TimeSpan.FromMinutes(2)) Assert.Fail("never heard '" + fragment + "':\n" + Output);
            Thread.Sleep(100);
        }
    }

    /// <summary>Waits for the game to end by itself (--frames); its exit code.</summary>
    public int WaitForExit()
    {
        if (!_game.WaitForExit(TimeSpan.FromMinutes(2))) Assert.Fail("the game did not exit within two minutes:\n" + Output);
        _game.WaitForExit();
        return _game.ExitCode;
    }

    /// <summary>The window's picture now.</summary>
    public Screenshot Shot()
    {
        var (x, y, w, h) = Geometry();
        string path = Path.Combine(DataDir, LastShotName);
        Tool("import", "-window", "root", "-crop", w + "x" + h + "+" + x + "+" + y, "+repage", path);
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
        return new Screenshot(image);
    }

    /// <summary>Takes screenshots until one passes <paramref name="test"/>; fails with <paramref name="what"/> after two minutes.</summary>
    public Screenshot WaitFor(string what, Func<Screenshot, bool> test)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var shot = Shot();
            if (test(shot)) return shot;
            if (_game.HasExited) Assert.Fail("the game exited while waiting for " + what + ":\n" + Output);
            if (clock.Elapsed > TimeSpan.FromMinutes(2)) Assert.Fail("never saw " + what + " (the last screenshot: " + KeepLastShot() + "):\n" + Output);
            Thread.Sleep(200);
        }
    }

    /// <summary>Ends the game as a stop signal does (it saves and writes its report) and waits for it to exit.</summary>
    public int Stop()
    {
        var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-TERM", _game.Id.ToString(CultureInfo.InvariantCulture) }, UseShellExecute = false });
        kill.WaitForExit();
        Assert.True(_game.WaitForExit(120_000), "the game did not end on SIGTERM:\n" + Output);
        return _game.ExitCode;
    }

    /// <summary>Copies the last screenshot out of the data folder (which goes with the session) and says where.</summary>
    public string KeepLastShot()
    {
        string from = Path.Combine(DataDir, LastShotName);
        if (!File.Exists(from)) return "none taken";
        string to = Path.Combine(Path.GetTempPath(), "kivora-xsession-" + Guid.NewGuid().ToString("N") + ".png");
        File.Copy(from, to);
        return to;
    }

    private (int X, int Y, int W, int H) Geometry()
    {
        int x = 0, y = 0, w = 0, h = 0;
        foreach (string line in Tool("xdotool", "getwindowgeometry", "--shell", _window).Split('\n'))
        {
            var parts = line.Trim().Split('=');
            if (parts.Length != 2 || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) continue;
            switch (parts[0])
            {
                case "X": x = v; break;
                case "Y": y = v; break;
                case "WIDTH": w = v; break;
                case "HEIGHT": h = v; break;
            }
        }
        return (x, y, w, h);
    }

    private string Tool(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = _display;
        using var p = Process.Start(info);
        string output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        if (!p.WaitForExit(30_000)) p.Kill();
        return output;
    }

    public void Dispose()
    {
        StopGame();
        _screen.Dispose();
        try { Directory.Delete(DataDir, true); }
        catch (IOException) { }
    }

    private void StopGame()
    {
        try
        {
            if (!_game.HasExited)
            {
                _game.Kill(entireProcessTree: true);
                _game.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException)
        {
            // Never started or already gone.
        }
        _game.Dispose();
    }
}
