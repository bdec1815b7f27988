using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// The yardstick for the game's start-up: a bare MonoGame window that draws one rectangle.
// Prints the time from process start to the first presented frame and the peak working set, then quits.
var game = new BareGame(args.Length > 0 && int.TryParse(args[0], out int f) ? f : 1);
game.Run();
Console.WriteLine("first_frame_ms " + game.FirstFrameMs.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
Console.WriteLine("peak_working_set_mb " + (Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0)).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));

sealed class BareGame : Game
{
    private readonly GraphicsDeviceManager _graphics;
    private readonly int _frames;
    private SpriteBatch _batch;
    private Texture2D _pixel;
    private int _drawn;

    public BareGame(int frames)
    {
        _frames = Math.Max(1, frames);
        _graphics = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 450, PreferredBackBufferHeight = 900 };
    }

    public double FirstFrameMs { get; private set; }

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

    protected override void EndDraw()
    {
        base.EndDraw();
        if (_drawn++ == 0)
            FirstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        if (_drawn >= _frames) Exit();
    }
}
