using Microsoft.Xna.Framework;

namespace Kivora.Engine.Rendering;

/// <summary>A rectangle of a texture drawn at a size of (pixels ÷ pixelsPerUnit) world units around its pivot.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rectangle rect, Vector2 pivot, float pixelsPerUnit, string name)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100f;
        Name = name ?? texture.Name;
    }

    /// <summary>The whole texture, pivot at the centre.</summary>
    public static Sprite Create(Texture texture, float pixelsPerUnit, string name = null) =>
        new(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit, name ?? texture.Name);

    public string Name { get; }
    public Texture Texture { get; }
    public Rectangle Rect { get; }

    /// <summary>Normalised, (0, 0) the bottom left of the rectangle, (0.5, 0.5) its centre.</summary>
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    public override string ToString() => Name;
}
