namespace Kivora.Desktop;

/// <summary>How the desktop window runs.</summary>
public sealed record WindowOptions
{
    /// <summary>Back-buffer size in pixels; portrait 1 : 2 by default.</summary>
    public int Width { get; init; } = 450;
    public int Height { get; init; } = 900;

    /// <summary>Quit after this many frames; 0 runs until the window is closed.</summary>
    public int Frames { get; init; }

    /// <summary>Where to save the last frame as PNG, or null.</summary>
    public string ScreenshotPath { get; init; }

    /// <summary>No sound device is opened; audio keeps its timing silently.</summary>
    public bool Mute { get; init; }

    public string Title { get; init; } = "Kivora";

    /// <summary>Draws text with the built-in pixel font even when a TrueType font is installed.</summary>
    public bool PixelFont { get; init; }

    /// <summary>Each frame steps the game by one 60 Hz step instead of the real elapsed time (repeatable frames).</summary>
    public bool FixedStep { get; init; }

    /// <summary>
    /// Draws the window's first frame, before the engine, the sound and the scene exist (a platform's launch screen);
    /// null sets the scene up before the first frame.
    /// </summary>
    public Action<Microsoft.Xna.Framework.Graphics.GraphicsDevice> LaunchScreen { get; init; }

    /// <summary>The data folder where the window remembers its size, position and full-screen state; null forgets them.</summary>
    public string PlacementFolder { get; init; }

    /// <summary>Where the window was left at the last launch (its size is already in <see cref="Width"/> and <see cref="Height"/>), or null.</summary>
    public WindowPlacement Placement { get; init; }

    /// <summary>Gives the sound back end when the engine starts (the game opens the device on a worker meanwhile); null opens it then.</summary>
    public Func<Kivora.Engine.Audio.IAudioBackend> Audio { get; init; }

    /// <summary>Paints the window's icon, rows from the top; called once, after the set-up.</summary>
    public Func<Kivora.Engine.Rendering.Texture> Icon { get; init; }
}
