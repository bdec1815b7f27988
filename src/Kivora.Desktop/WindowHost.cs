using Kivora.Engine.Audio;
using Kivora.Engine.Core;
using Kivora.Engine.Rendering.Backend;
using Kivora.Engine.UI;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Kivora.Desktop;

/// <summary>
/// The game in a desktop window: steps the engine once per frame with the real elapsed time, feeds it the
/// window's input events through <see cref="PointerInputMapper"/>, keeps the engine's screen size equal to the back
/// buffer (F11 toggles full screen), pauses audio while the window is in the background, draws every frame with the
/// scene renderer and paces the frames to the display (<see cref="FramePacer"/>). <see cref="FrameMetrics"/> measures
/// the frames; <see cref="BackBufferScreenshot"/> saves the last. The window has the game's icon and, given a data
/// folder, opens where it was left (<see cref="WindowPlacement"/>).
/// </summary>
public sealed class WindowHost : Microsoft.Xna.Framework.Game
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitNoDisplay = 2;

    private const string DisplayHint = "run the window under a display server, e.g. xvfb-run -a dotnet run --project src/Kivora.Desktop";

    private readonly GraphicsDeviceManager _graphics;
    private readonly WindowOptions _options;
    private readonly Action<GameEngine> _setup;
    private SceneRenderer _renderer;
    private IAudioBackend _audio;
    private bool _deviceReady;
    private bool _applyingSize;
    private bool _screenshotTaken;
    private int _windowedWidth, _windowedHeight;
    private Point _windowedPosition;
    private WindowPlacement _placementAtExit;
    private bool _fullScreenAtStart;
    private const int FullScreenAtStartFrame = 2;
    private readonly HostInputQueue _events = new();
    private readonly PointerInputMapper _input;
    private SdlEventWatch _watch;
    private readonly FrameMetrics _metrics = new();
    private readonly FramePacer _pacer = new();
    private bool _started;

    private WindowHost(WindowOptions options, Action<GameEngine> setup)
    {
        _options = options;
        _setup = setup;
        _input = new PointerInputMapper(_events, ToggleFullScreen, OpenController);
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = Math.Max(1, options.Width),
            PreferredBackBufferHeight = Math.Max(1, options.Height),
            SynchronizeWithVerticalRetrace = true,
            // Every draw is 2D, in order, and never tests depth: a depth buffer would only be carried along, and a
            // software GL driver fills the run's frame in about a third less time without one.
            PreferredDepthStencilFormat = DepthFormat.None,
            HardwareModeSwitch = false,
            IsFullScreen = false,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.Title = options.Title ?? "Kivora";
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += OnClientSizeChanged;
        Activated += (_, _) => AudioListener.pause = false;
        Deactivated += (_, _) => AudioListener.pause = true;
    }

    public WindowOptions Options => _options;

    /// <summary>The engine, made when the window opens.</summary>
    public GameEngine Engine { get; private set; }

    /// <summary>Engine steps so far.</summary>
    public int FrameCount { get; private set; }

    public int ExitCode { get; private set; } = ExitOk;

    /// <inheritdoc cref="FrameMetrics.FirstFrameMs"/>
    public double FirstFrameMs => _metrics.FirstFrameMs;

    /// <inheritdoc cref="FrameMetrics.SceneFrameMs"/>
    public double SceneFrameMs => _metrics.SceneFrameMs;

    /// <summary>The window's figures for the run's report: frame rate, its cap, CPU time.</summary>
    public IEnumerable<KeyValuePair<string, double>> ReportFields()
    {
        foreach (var field in _metrics.RateFields()) yield return field;
        yield return new("frame_rate_cap", _pacer.Rate);
        yield return new("paced", _pacer.Pacing ? 1 : 0);
        yield return new("full_screen", Screen.fullScreen ? 1 : 0);
    }

    /// <summary>Input events waiting for the next frame (tests and tools push events here as SDL does).</summary>
    public HostInputQueue InputEvents => _events;

    /// <summary>Before every engine step, after input was fed (the autoplay bot presses here).</summary>
    public event Action<GameEngine> BeforeStep;

    /// <summary>After every engine step, before drawing.</summary>
    public event Action<GameEngine> AfterStep;

    /// <summary>After every frame of the scene was drawn, before it is presented.</summary>
    public event Action Drawn;

    /// <summary>After every frame of the scene was presented.</summary>
    public event Action Presented;

    /// <summary>
    /// Opens the window and runs until it is closed or the frame budget is spent. <paramref name="setup"/> registers
    /// the scenes and loads the first one; <paramref name="attach"/> sees the host before it runs (to hook events).
    /// Returns the process exit code: 0, 1 on failure, 2 when there is no display.
    /// </summary>
    public static int Run(WindowOptions options, Action<GameEngine> setup, Action<WindowHost> attach = null)
    {
        ArgumentNullException.ThrowIfNull(setup);
        options ??= new WindowOptions();
        if (!HasDisplay())
        {
            Log.Error("no display found; " + DisplayHint);
            return ExitNoDisplay;
        }

        WindowHost host;
        try
        {
            host = new WindowHost(options, setup);
        }
        catch (Exception e)
        {
            Log.Error("could not open a window (" + FirstLine(e.Message) + "); " + DisplayHint);
            return ExitNoDisplay;
        }

        try
        {
            attach?.Invoke(host);
            host.Run();
            return host.ExitCode;
        }
        catch (Exception e) when (!host._deviceReady)
        {
            Log.Error("could not open a window (" + FirstLine(e.Message) + "); " + DisplayHint);
            return ExitNoDisplay;
        }
        catch (Exception e)
        {
            Log.Exception("window", e);
            return ExitFailed;
        }
        finally
        {
            host.ShutDown();
            host.Dispose();
        }
    }

    /// <summary>X11 or Wayland on Linux and the BSDs; other systems always have a desktop.</summary>
    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    private static string FirstLine(string s)
    {
        if (string.IsNullOrEmpty(s)) return "unknown error";
        int nl = s.IndexOf('\n');
        return nl < 0 ? s : s[..nl].TrimEnd();
    }

    protected override void Initialize()
    {
        base.Initialize();
        _deviceReady = true;
        var pp = GraphicsDevice.PresentationParameters;
        Screen.width = pp.BackBufferWidth;
        Screen.height = pp.BackBufferHeight;
        Screen.fullScreen = false;
        _watch = SdlEventWatch.Start(_events);
        var mouse = Microsoft.Xna.Framework.Input.Mouse.GetState();
        _input.MouseAt(mouse.X, mouse.Y);
        _pacer.SetDisplayRate(DisplayRate());
        ApplyPlacement(_options.Placement);
        // With a launch screen, the window shows it first and the scene is set up in the next frame.
        if (_options.LaunchScreen == null) StartEngine();
    }

    private int DisplayRate()
    {
        try
        {
            return Sdl.RefreshRate(Window.Handle);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    /// <summary>Where the window was left: its position when that is still on a display, and full screen.</summary>
    private void ApplyPlacement(WindowPlacement placement)
    {
        if (placement == null) return;
        var bounds = new Rectangle(placement.X, placement.Y, placement.Width, placement.Height);
        if (Sdl.OnSomeDisplay(bounds)) Window.Position = new Point(placement.X, placement.Y);
        else Log.Info("the window's last place is off every display; it opens centred");
        // Full screen waits for the window to be up: switched before the window system has placed it, SDL sets
        // its flag and the window comes up at its windowed size all the same.
        _fullScreenAtStart = placement.FullScreen;
    }

    /// <summary>The placement to remember: the windowed size and position, also while in full screen.</summary>
    public WindowPlacement CurrentPlacement()
    {
        bool full = IsReallyFullScreen();
        if (full) return new WindowPlacement(_windowedWidth, _windowedHeight, _windowedPosition.X, _windowedPosition.Y, true);
        var pp = GraphicsDevice.PresentationParameters;
        var at = Window.Position;
        return new WindowPlacement(pp.BackBufferWidth, pp.BackBufferHeight, at.X, at.Y, false);
    }

    private void SetIcon()
    {
        if (_options.Icon == null) return;
        try
        {
            var icon = _options.Icon();
            if (icon != null && !Sdl.SetWindowIcon(Window.Handle, icon)) Log.Warn("window icon not set: " + Sdl.Error);
        }
        catch (Exception e)
        {
            // Only looks: the game plays the same without it.
            Log.Warn("window icon not set: " + e.Message);
        }
    }

    private void OpenController(int joystickIndex)
    {
        if (Sdl.GameControllerOpen(joystickIndex) == IntPtr.Zero) Log.Warn("game controller " + joystickIndex + " not opened: " + Sdl.Error);
        else Log.Info("game controller " + joystickIndex + " plugged in");
    }

    private void StartEngine()
    {
        _started = true;
        _audio = _options.Mute ? new SilentAudioBackend() : _options.Audio?.Invoke() ?? MonoGameAudioBackend.Create();
        AudioListener.Backend = _audio;
        Log.Info("audio: " + _audio.Name);

        _renderer = _options.PixelFont ? new SceneRenderer(GraphicsDevice, null) : new SceneRenderer(GraphicsDevice);
        Log.Info("text: " + (_renderer.FontPath ?? "built-in pixel font"));

        Engine = new GameEngine();
        Engine.AddSystem(new EventSystem(Engine));
        _setup(Engine);
        SetIcon();
    }

    protected override void Update(GameTime gameTime)
    {
        if (_fullScreenAtStart && _started && FrameCount >= FullScreenAtStartFrame)
        {
            _fullScreenAtStart = false;
            if (!IsReallyFullScreen()) ToggleFullScreen();
        }
        if (!_started)
        {
            if (FirstFrameMs <= 0)
            {
                base.Update(gameTime);
                return;
            }
            StartEngine();
        }
        var engine = Engine;
        engine.MakeCurrent();
        var pp = GraphicsDevice.PresentationParameters;
        Screen.width = pp.BackBufferWidth;
        Screen.height = pp.BackBufferHeight;
        Screen.fullScreen = IsReallyFullScreen();
        _input.Feed(engine.Input, pp.BackBufferWidth, pp.BackBufferHeight);

        BeforeStep?.Invoke(engine);
        engine.Step(_options.FixedStep ? GameEngine.FixedStep : (float)gameTime.ElapsedGameTime.TotalSeconds);
        AudioListener.Backend.Update();
        FrameCount++;
        AfterStep?.Invoke(engine);
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (!_started)
        {
            DrawLaunchScreen();
            base.Draw(gameTime);
            return;
        }
        _metrics.BeginDraw(FrameCount);
        try
        {
            _renderer.Draw(Engine);
        }
        catch (Exception e)
        {
            _metrics.DrawFailed(e);
            // Counted with the frame loop's own, so the report's exceptions say the run was not clean.
            Engine.CountException();
        }
        _metrics.EndDraw();
        Drawn?.Invoke();

        if (_options.Frames > 0 && FrameCount >= _options.Frames)
        {
            SaveScreenshot();
            Exit();
        }
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        _metrics.FramePresented(_started, _options.LaunchScreen != null);
        if (_started) Presented?.Invoke();
        // The display may have changed under the window: its rate is looked up again now and then (a cheap call).
        if (FrameCount % 120 == 0) _pacer.SetDisplayRate(DisplayRate());
        _pacer.FramePresented();
    }

    private void DrawLaunchScreen()
    {
        try
        {
            _options.LaunchScreen(GraphicsDevice);
        }
        catch (Exception e)
        {
            // Only a first impression: the scene follows in the next frame all the same.
            Log.Warn("launch screen not drawn: " + e.Message);
        }
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        if (_options.PlacementFolder != null && _deviceReady) _placementAtExit = CurrentPlacement();
        _metrics.RunEnded();
        // Closed by the player: draw the current state once more so the screenshot shows the last frame.
        if (_options.ScreenshotPath != null && !_screenshotTaken && _renderer != null && Engine != null)
        {
            try
            {
                _renderer.Draw(Engine);
                SaveScreenshot();
            }
            catch (Exception e)
            {
                Log.Warn("screenshot not saved: " + e.Message);
            }
        }
        base.OnExiting(sender, args);
    }

    private void SaveScreenshot()
    {
        string path = _options.ScreenshotPath;
        if (path == null || _screenshotTaken) return;
        _screenshotTaken = true;
        if (!BackBufferScreenshot.Save(GraphicsDevice, path)) ExitCode = ExitFailed;
    }

    private void OnClientSizeChanged(object sender, EventArgs e)
    {
        if (_applyingSize) return;
        var bounds = Window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0) return;   // minimised
        var pp = GraphicsDevice?.PresentationParameters;
        if (pp != null && pp.BackBufferWidth == bounds.Width && pp.BackBufferHeight == bounds.Height) return;
        _applyingSize = true;
        try
        {
            _graphics.PreferredBackBufferWidth = bounds.Width;
            _graphics.PreferredBackBufferHeight = bounds.Height;
            _graphics.ApplyChanges();
        }
        finally
        {
            _applyingSize = false;
        }
    }

    /// <summary>
    /// What the window really is, which a quick run of switches can leave apart from what was last asked: full screen
    /// when SDL has it so and the window covers its display (a window system may have kept it at its size).
    /// </summary>
    private bool IsReallyFullScreen()
    {
        try
        {
            if ((Sdl.GetWindowFlags(Window.Handle) & Sdl.WindowFullScreen) == 0) return false;
            var display = Sdl.DisplayBounds(Window.Handle);
            var size = Window.ClientBounds;
            return display.Width <= 0 || (size.Width >= display.Width && size.Height >= display.Height);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return _graphics.IsFullScreen;
        }
    }

    private void ToggleFullScreen()
    {
        bool full = IsReallyFullScreen();
        _applyingSize = true;
        try
        {
            if (!full && _graphics.IsFullScreen)
            {
                // Asked for before and not in effect: cleared first, so that the switch is made anew.
                _graphics.IsFullScreen = false;
                _graphics.ApplyChanges();
            }
            if (!full)
            {
                var pp = GraphicsDevice.PresentationParameters;
                _windowedWidth = pp.BackBufferWidth;
                _windowedHeight = pp.BackBufferHeight;
                _windowedPosition = Window.Position;
                var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
                _graphics.PreferredBackBufferWidth = mode.Width;
                _graphics.PreferredBackBufferHeight = mode.Height;
                _graphics.IsFullScreen = true;
            }
            else
            {
                _graphics.IsFullScreen = false;
                _graphics.PreferredBackBufferWidth = Math.Max(1, _windowedWidth);
                _graphics.PreferredBackBufferHeight = Math.Max(1, _windowedHeight);
            }
            _graphics.ApplyChanges();
                if (full) Window.Position = _windowedPosition;
        }
        finally
        {
            _applyingSize = false;
        }
        // Some drivers wait for the display only in full screen, or only in a window.
        _pacer.Watch();
    }

    private void ShutDown()
    {
        _watch?.Dispose();
        _watch = null;
        _placementAtExit?.Save(_options.PlacementFolder);
        if (Engine != null)
        {
            Log.Info("window: " + FrameCount + " frames; " + _metrics.RenderBytesAllocated + " bytes allocated drawing " + _metrics.SteadyFrames
                + " frames after warm-up; " + _metrics.RenderFailures + " failed frames; " + Engine.ExceptionCount + " exceptions");
            Engine.Shutdown();
        }
        if (_audio is IDisposable disposable)
        {
            AudioListener.Backend = new SilentAudioBackend();
            disposable.Dispose();
        }
        _renderer?.Dispose();
        _renderer = null;
    }
}
