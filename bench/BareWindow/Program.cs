using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// The yardstick for the game's window: a bare MonoGame window that draws one rectangle, paced as the game is.
// Prints the time from process start to the first presented frame, the peak working set, and the frame rate and
// CPU time of the frames after the warm-up (as the game's report counts them), then quits.
using Kivora.Desktop;

var game = new BareGame(args.Length > 0 && int.TryParse(args[0], out int f) ? f : 1);
game.Run();
var c = System.Globalization.CultureInfo.InvariantCulture;
var cpu = Process.GetCurrentProcess().TotalProcessorTime;
Console.WriteLine("first_frame_ms " + game.FirstFrameMs.ToString("0.0", c));
Console.WriteLine("peak_working_set_mb " + (Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0)).ToString("0.0", c));
Console.WriteLine("frames_per_second " + game.FramesPerSecond.ToString("0.00", c));
double span = Stopwatch.GetElapsedTime(game.MarkAt, game.EndAt).TotalSeconds;
Console.WriteLine("cpu_seconds_per_minute " + ((game.CpuAtEnd - game.CpuAtMark).TotalSeconds / span * 60).ToString("0.000", c));
Console.WriteLine("software_gl_cpu_seconds_per_minute " + ((game.SoftwareGlAtEnd - game.SoftwareGlAtMark) / span * 60).ToString("0.000", c));
Console.WriteLine("cpu_seconds " + cpu.TotalSeconds.ToString("0.000", c));
Console.WriteLine("paced " + (game.Paced ? 1 : 0));

sealed class BareGame : Game
{
    private readonly GraphicsDeviceManager _graphics;
    private readonly int _frames;
    private readonly FramePacer _pacer = new();
    private int _markFrame;
    private long _lastPresent;
    private SpriteBatch _batch;
    private Texture2D _pixel;
    private int _drawn;

    public BareGame(int frames)
    {
        _frames = Math.Max(1, frames);
        _graphics = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 450, PreferredBackBufferHeight = 900, SynchronizeWithVerticalRetrace = true };
        IsFixedTimeStep = false;
    }

    /// <summary>The game's report counts from the 600th scene frame (from the first in a shorter run).</summary>
    public const int WarmUpFrames = 600;

    public double FirstFrameMs { get; private set; }
    public long MarkAt { get; private set; }
    public TimeSpan CpuAtMark { get; private set; }
    public double SoftwareGlAtMark { get; private set; }
    public long EndAt { get; private set; }
    public TimeSpan CpuAtEnd { get; private set; }
    public double SoftwareGlAtEnd { get; private set; }
    public bool Paced => _pacer.Pacing;
    public double FramesPerSecond => (_drawn - 1 - _markFrame) / Math.Max(1e-9, Stopwatch.GetElapsedTime(MarkAt, _lastPresent).TotalSeconds);

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        _pixel = new Texture2D(GraphicsDevice, 1, 1);
        _pixel.SetData(new[] { Color.White });
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.Black);
        _batch.Begin();
        _batch.Draw(_pixel, new Rectangle(100, 300, 250, 300), Color.CornflowerBlue);
        _batch.End();
        base.Draw(gameTime);
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        // While the GL driver's threads are still there to be read, as the game's window does.
        EndAt = Stopwatch.GetTimestamp();
        CpuAtEnd = Process.GetCurrentProcess().TotalProcessorTime;
        SoftwareGlAtEnd = SoftwareGlCpu.Seconds();
        base.OnExiting(sender, args);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        _lastPresent = Stopwatch.GetTimestamp();
        if (_drawn == 0)
            FirstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        if (_drawn == 0 || _drawn == WarmUpFrames)
        {
            MarkAt = _lastPresent;
            _markFrame = _drawn;
            CpuAtMark = Process.GetCurrentProcess().TotalProcessorTime;
            SoftwareGlAtMark = SoftwareGlCpu.Seconds();
        }
        if (++_drawn >= _frames) Exit();
        _pacer.FramePresented();
    }
}
