/*
 * Immutable width and height pair; BannerView falls back to the 320 by 50 Banner when given null.
 */
namespace Kivora.Engine.Platform.AdSdk;

/// <summary>A banner size in density-independent pixels.</summary>
public sealed class AdSize
{
    public static readonly AdSize Banner = new(320, 50);

    public AdSize(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }
}
