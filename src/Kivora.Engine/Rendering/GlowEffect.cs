using Kivora.Engine.Core;
using Microsoft.Xna.Framework;

namespace Kivora.Engine.Rendering;

/// <summary>A glow post-effect on a camera: the back end brightens the picture's edges and light parts while enabled.</summary>
public sealed class GlowEffect : Behaviour
{
    public float intensity = 0.6f;
    public Color tint = new(255, 220, 120);
}
