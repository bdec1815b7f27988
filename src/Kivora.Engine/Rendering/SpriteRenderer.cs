using Microsoft.Xna.Framework;

namespace Kivora.Engine.Rendering;

/// <summary>Draws a sprite at its object's position, rotation and scale.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite sprite;
    public Color color = Color.White;
    public bool flipX;
    public bool flipY;
}
