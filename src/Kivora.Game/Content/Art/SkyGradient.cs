using Microsoft.Xna.Framework;

namespace Kivora.Game.Content.Art;

/// <summary>The three colours of a sky background: top, middle and bottom of the screen.</summary>
public readonly struct SkyGradient
{
    public SkyGradient(Color top, Color mid, Color bottom)
    {
        Top = top; Mid = mid; Bottom = bottom;
    }

    public Color Top { get; }
    public Color Mid { get; }
    public Color Bottom { get; }
}
