using Kivora.Engine.Audio;
using Kivora.Engine.Core;
using Kivora.Engine.Rendering.Backend;
using Kivora.Engine.UI;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;

namespace Kivora.Desktop;

/// <summary>
/// The game in a desktop window: steps the engine once per frame with the real elapsed time, feeds it the
/// mouse, the first touch and the keyboard (Space presses the pointer, Esc is the back key, F11 toggles full
/// screen), keeps the engine's screen size equal to the back buffer, pauses audio while the window is in the
/// background and draws every frame with the scene renderer.
/// </summary>
public sealed class WindowHost : Microsoft.Xna.Framework.Game
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitNoDisplay = 2;

    private const string DisplayHint = "run the window under a display server, e.g. xvfb-run -a dotnet run --project src/Kivora.Desktop";

    /// <summary>Frames before allocation is counted: first uses fill caches (glyphs, textures, pools).</summary>
    private const int WarmUpFrames = 30;

    private enum PointerSource { None, Mouse, Touch, Key }

    private readonly GraphicsDeviceManager _graphics;
    private readonly WindowOptions _options;
    private readonly Action<GameEngine> _setup;
    private SceneRenderer _renderer;
    private IAudioBackend _audio;
    private bool _deviceReady;
    private bool _applyingSize;
    private bool _screenshotTaken;
    private int _windowedWidth, _windowedHeight;
    private PointerSource _pointer;
    private Vector2 _lastTouch;
    private bool _wasLeftDown;
    private KeyboardState _previousKeys;
    private int _renderFailures;
    private bool _started;

    private WindowHost(WindowOptions options, Action<GameEngine> setup)
    {
        _options = options;
        _setup = setup;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = Math.Max(1, options.Width),
            PreferredBackBufferHeight = Math.Max(1, options.Height),
            SynchronizeWithVerticalRetrace = true,
            HardwareModeSwitch = false,
            IsFullScreen = false,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.Title = options.Title ?? "Kivora";
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += OnClientSizeChanged;
        Activated += (_, _) => AudioListener.pause = false;
        Deactivated += (_, _) => OnFocusLost();
    }

    public WindowOptions Options => _options;

    /// <summary>The engine, made when the window opens.</summary>
    public GameEngine Engine { get; private set; }

    /// <summary>Engine steps so far.</summary>
    public int FrameCount { get; private set; }

    public int ExitCode { get; private set; } = ExitOk;

    /// <summary>Bytes allocated while drawing the frames after warm-up (should stay 0).</summary>
    public long RenderBytesAllocated { get; private set; }
    public int SteadyFrames { get; private set; }

    /// <summary>Milliseconds from process start to the end of the first presented frame (the launch screen, when there is one); 0 until then.</summary>
    public double FirstFrameMs { get; private set; }

    /// <summary>Milliseconds from process start to the end of the first frame that drew the scene; 0 until then.</summary>
    public double SceneFrameMs { get; private set; }

    /// <summary>Before every engine step, after input was fed (the autoplay bot presses here).</summary>
    public event Action<GameEngine> BeforeStep;

    /// <summary>After every engine step, before drawing.</summary>
    public event Action<GameEngine> AfterStep;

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
        // With a launch screen, the window shows it first and the scene is set up in the next frame.
        if (_options.LaunchScreen == null) StartEngine();
        _previousKeys = Keyboard.GetState();
    }

    private void StartEngine()
    {
        _started = true;
        _audio = _options.Mute ? new SilentAudioBackend() : MonoGameAudioBackend.Create();
        AudioListener.Backend = _audio;
        Log.Info("audio: " + _audio.Name);

        _renderer = _options.PixelFont ? new SceneRenderer(GraphicsDevice, null) : new SceneRenderer(GraphicsDevice);
        Log.Info("text: " + (_renderer.FontPath ?? "built-in pixel font"));

        Engine = new GameEngine();
        Engine.AddSystem(new EventSystem(Engine));
        _setup(Engine);
    }

    protected override void Update(GameTime gameTime)
    {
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
        Screen.fullScreen = _graphics.IsFullScreen;
        FeedInput(engine.Input, pp.BackBufferHeight);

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
        bool counted = FrameCount > WarmUpFrames;
        long before = counted ? GC.GetAllocatedBytesForCurrentThread() : 0;
        try
        {
            _renderer.Draw(Engine);
        }
        catch (Exception e)
        {
            // A broken frame is logged once; later ones are counted, so one bad widget cannot flood the log.
            if (_renderFailures++ == 0) Log.Exception("drawing a frame", e);
        }
        if (counted)
        {
            RenderBytesAllocated += GC.GetAllocatedBytesForCurrentThread() - before;
            SteadyFrames++;
        }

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
        if (FirstFrameMs > 0 && (SceneFrameMs > 0 || !_started)) return;
        // Measured from the process's start, as the bare window of the start-up benchmark measures it.
        double ms = Math.Max(0.001, (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds);
        var c = System.Globalization.CultureInfo.InvariantCulture;
        if (FirstFrameMs <= 0)
        {
            FirstFrameMs = ms;
            Log.Notice("first frame presented " + ms.ToString("0", c) + " ms after start" + (_started ? "" : " (launch screen)"));
        }
        if (_started && SceneFrameMs <= 0)
        {
            SceneFrameMs = ms;
            if (_options.LaunchScreen != null) Log.Notice("first scene frame presented " + ms.ToString("0", c) + " ms after start");
        }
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
        try
        {
            var pp = GraphicsDevice.PresentationParameters;
            int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
            var data = new Color[w * h];
            GraphicsDevice.GetBackBufferData(data);
            for (int i = 0; i < data.Length; i++) data[i].A = 255;
            using var image = new Texture2D(GraphicsDevice, w, h, false, SurfaceFormat.Color);
            image.SetData(data);
            string dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var file = File.Create(path);
            image.SaveAsPng(file, w, h);
            Log.Info("screenshot " + w + "x" + h + " saved to " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("screenshot not saved to '" + path + "': " + e.Message);
            ExitCode = ExitFailed;
        }
    }

    private void FeedInput(InputState input, int height)
    {
        var mouse = Mouse.GetState();
        var mousePos = new Vector2(mouse.X, height - mouse.Y);
        var keys = Keyboard.GetState();

        var touches = TouchPanel.GetState();
        if (touches.Count > 0)
        {
            var touch = touches[0];
            var p = new Vector2(touch.Position.X, height - touch.Position.Y);
            _lastTouch = p;
            switch (touch.State)
            {
                case TouchLocationState.Pressed when _pointer == PointerSource.None:
                    input.Press(p);
                    _pointer = PointerSource.Touch;
                    break;
                case TouchLocationState.Moved when _pointer == PointerSource.Touch:
                    input.Move(p);
                    break;
                case TouchLocationState.Released when _pointer == PointerSource.Touch:
                    input.Release(p);
                    _pointer = PointerSource.None;
                    break;
            }
        }
        else if (_pointer == PointerSource.Touch)
        {
            input.Release(_lastTouch);
            _pointer = PointerSource.None;
        }

        bool left = mouse.LeftButton == ButtonState.Pressed && IsActive;
        if (left && !_wasLeftDown && _pointer == PointerSource.None && InsideWindow(mouse))
        {
            input.Press(mousePos);
            _pointer = PointerSource.Mouse;
        }
        else if (!left && _pointer == PointerSource.Mouse)
        {
            input.Release(mousePos);
            _pointer = PointerSource.None;
        }
        _wasLeftDown = left;

        bool space = keys.IsKeyDown(Keys.Space);
        if (space && !_previousKeys.IsKeyDown(Keys.Space) && _pointer == PointerSource.None)
        {
            input.Press(mousePos);
            _pointer = PointerSource.Key;
        }
        else if (!space && _pointer == PointerSource.Key)
        {
            input.Release(mousePos);
            _pointer = PointerSource.None;
        }

        if (_pointer != PointerSource.Touch) input.Move(mousePos);
        if (Pressed(keys, Keys.Escape)) input.PressBack();
        if (Pressed(keys, Keys.F11)) ToggleFullScreen();
        _previousKeys = keys;
    }

    private bool Pressed(KeyboardState keys, Keys key) => keys.IsKeyDown(key) && !_previousKeys.IsKeyDown(key);

    private bool InsideWindow(MouseState mouse)
    {
        var pp = GraphicsDevice.PresentationParameters;
        return mouse.X >= 0 && mouse.Y >= 0 && mouse.X < pp.BackBufferWidth && mouse.Y < pp.BackBufferHeight;
    }

    private void OnFocusLost()
    {
        AudioListener.pause = true;
        // A press held when the window went to the background would otherwise never end.
        if (_pointer != PointerSource.None && Engine != null)
        {
            Engine.Input.Release(Engine.Input.PointerPosition);
            _pointer = PointerSource.None;
        }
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

    private void ToggleFullScreen()
    {
        _applyingSize = true;
        try
        {
            if (!_graphics.IsFullScreen)
            {
                var pp = GraphicsDevice.PresentationParameters;
                _windowedWidth = pp.BackBufferWidth;
                _windowedHeight = pp.BackBufferHeight;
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
        }
        finally
        {
            _applyingSize = false;
        }
    }

    private void ShutDown()
    {
        if (Engine != null)
        {
            Log.Info("window: " + FrameCount + " frames; " + RenderBytesAllocated + " bytes allocated drawing " + SteadyFrames
                + " frames after warm-up; " + _renderFailures + " failed frames; " + Engine.ExceptionCount + " exceptions");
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
