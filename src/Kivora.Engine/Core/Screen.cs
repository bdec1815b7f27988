/*
 * Holds the surface size, orientation and full-screen flag in ContextLocal slots behind static
 * properties, so game code reads them without a reference to the host. The size starts at 450 by
 * 900 in portrait.
 */
namespace Kivora.Engine.Core;

public enum ScreenOrientation { Portrait, LandscapeLeft, LandscapeRight, PortraitUpsideDown, AutoRotation }

/// <summary>The drawing surface in pixels; the host keeps it current (headless: the configured size).</summary>
public static class Screen
{
    private static readonly ContextLocal<int> Width = new(() => 450);
    private static readonly ContextLocal<int> Height = new(() => 900);
    private static readonly ContextLocal<ScreenOrientation> Orientation = new(() => ScreenOrientation.Portrait);
    private static readonly ContextLocal<bool> FullScreen = new();

    /// <summary>
    /// The setters only store a value; nothing here resizes a window or turns a display.
    /// </summary>
    public static int width { get => Width.Value; set => Width.Value = value; }
    public static int height { get => Height.Value; set => Height.Value = value; }
    public static ScreenOrientation orientation { get => Orientation.Value; set => Orientation.Value = value; }
    public static bool fullScreen { get => FullScreen.Value; set => FullScreen.Value = value; }
}
