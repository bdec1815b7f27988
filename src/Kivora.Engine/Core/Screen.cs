namespace Kivora.Engine.Core;

public enum ScreenOrientation { Portrait, LandscapeLeft, LandscapeRight, PortraitUpsideDown, AutoRotation }

/// <summary>The drawing surface in pixels; the host keeps it current (headless: the configured size).</summary>
public static class Screen
{
    public static int width { get; set; } = 450;
    public static int height { get; set; } = 900;
    public static ScreenOrientation orientation { get; set; } = ScreenOrientation.Portrait;
    public static bool fullScreen { get; set; }
}
