using Microsoft.Xna.Framework;

namespace Kivora.Engine.Rendering.Backend;

/// <summary>
/// The orthographic mapping of one camera onto its viewport: world units (y up) to viewport pixels (y down).
/// </summary>
public readonly struct WorldView
{
    public WorldView(Vector3 cameraPosition, float orthographicSize, int viewportWidth, int viewportHeight)
    {
        CameraX = cameraPosition.X;
        CameraY = cameraPosition.Y;
        Width = viewportWidth;
        Height = viewportHeight;
        PixelsPerUnit = viewportHeight / (2f * Math.Max(0.0001f, orthographicSize));
    }

    public float CameraX { get; }
    public float CameraY { get; }
    public int Width { get; }
    public int Height { get; }
    public float PixelsPerUnit { get; }

    public Vector2 ToPixels(float worldX, float worldY) =>
        new(Width * 0.5f + (worldX - CameraX) * PixelsPerUnit, Height * 0.5f - (worldY - CameraY) * PixelsPerUnit);

    public Vector2 ToPixels(Vector3 world) => ToPixels(world.X, world.Y);

    /// <summary>Whether a circle of this pixel radius around a pixel point can touch the viewport.</summary>
    public bool MayShow(Vector2 pixel, float radius) =>
        pixel.X + radius >= 0f && pixel.X - radius <= Width && pixel.Y + radius >= 0f && pixel.Y - radius <= Height;

    /// <summary>World degrees counter-clockwise to sprite batch radians (clockwise on a y-down screen).</summary>
    public static float ToScreenRotation(float degrees) => -degrees * (MathF.PI / 180f);
}
