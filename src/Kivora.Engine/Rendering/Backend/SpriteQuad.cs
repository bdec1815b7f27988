using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Kivora.Engine.Rendering.Backend;

/// <summary>
/// One sprite batch draw as it was asked for, kept so that a frame can be compared with the one before it and
/// drawn again, whole or only inside a rectangle.
/// </summary>
public readonly struct SpriteQuad
{
    /// <summary>A draw placed by position, origin, scale and rotation.</summary>
    public SpriteQuad(BlendKind blend, Texture2D texture, Vector2 position, Rectangle? source, Color color, float rotation,
        Vector2 origin, Vector2 scale, SpriteEffects effects)
    {
        Blend = blend;
        Texture = texture;
        Position = position;
        Source = source ?? Rectangle.Empty;
        HasSource = source.HasValue;
        Color = color;
        Rotation = rotation;
        Origin = origin;
        Scale = scale;
        Effects = effects;
        Destination = Rectangle.Empty;
        HasDestination = false;
        MidColor = color;
        BottomColor = color;
    }

    /// <summary>
    /// An opaque, upright rectangle from <paramref name="topLeft"/> over <paramref name="size"/> pixels whose colour
    /// runs from <paramref name="top"/> to <paramref name="mid"/> halfway down and on to <paramref name="bottom"/>.
    /// </summary>
    public static SpriteQuad Gradient(Vector2 topLeft, Vector2 size, Color top, Color mid, Color bottom) =>
        new(topLeft, size, top, mid, bottom);

    private SpriteQuad(Vector2 topLeft, Vector2 size, Color top, Color mid, Color bottom)
        : this(BlendKind.Gradient, null, topLeft, null, top, 0f, Vector2.Zero, size, SpriteEffects.None)
    {
        MidColor = mid;
        BottomColor = bottom;
    }

    /// <summary>A draw of the whole texture stretched over a rectangle.</summary>
    public SpriteQuad(BlendKind blend, Texture2D texture, Rectangle destination, Color color)
    {
        Blend = blend;
        Texture = texture;
        Position = Vector2.Zero;
        Source = Rectangle.Empty;
        HasSource = false;
        Color = color;
        Rotation = 0f;
        Origin = Vector2.Zero;
        Scale = Vector2.One;
        Effects = SpriteEffects.None;
        Destination = destination;
        HasDestination = true;
        MidColor = color;
        BottomColor = color;
    }

    public BlendKind Blend { get; }
    public Texture2D Texture { get; }
    public Vector2 Position { get; }
    public Rectangle Source { get; }
    public bool HasSource { get; }
    public Color Color { get; }
    public float Rotation { get; }
    public Vector2 Origin { get; }
    public Vector2 Scale { get; }
    public SpriteEffects Effects { get; }
    public Rectangle Destination { get; }
    public bool HasDestination { get; }

    /// <summary>A gradient's colour halfway down and at the bottom (the top's is <see cref="Color"/>).</summary>
    public Color MidColor { get; }
    public Color BottomColor { get; }

    /// <summary>Draws exactly the same pixels as <paramref name="other"/> (same texture object, same numbers).</summary>
    public bool SameAs(in SpriteQuad other) =>
        ReferenceEquals(Texture, other.Texture) && Blend == other.Blend && Color == other.Color && HasDestination == other.HasDestination
        && Destination == other.Destination && HasSource == other.HasSource && Source == other.Source && Position == other.Position
        && Rotation.Equals(other.Rotation) && Origin == other.Origin && Scale == other.Scale && Effects == other.Effects
        && MidColor == other.MidColor && BottomColor == other.BottomColor;

    /// <summary>Whether the draw sets every pixel of a <paramref name="width"/> × <paramref name="height"/> view, whatever was under it.</summary>
    public bool Covers(int width, int height)
    {
        if (Blend is not (BlendKind.Opaque or BlendKind.Copy or BlendKind.Gradient)) return false;
        if (HasDestination) return Destination.X <= 0 && Destination.Y <= 0 && Destination.Right >= width && Destination.Bottom >= height;
        // A gradient is placed by its top left and its size in pixels.
        return Blend == BlendKind.Gradient && Position.X <= 0f && Position.Y <= 0f && Position.X + Scale.X >= width && Position.Y + Scale.Y >= height;
    }

    /// <summary>
    /// The pixels the draw can touch: the box around its four corners, a pixel wider on every side so that
    /// rounding never leaves a touched pixel out.
    /// </summary>
    public Rectangle Bounds()
    {
        if (HasDestination)
            return new Rectangle(Destination.X - 1, Destination.Y - 1, Destination.Width + 2, Destination.Height + 2);
        float w = HasSource ? Source.Width : Texture?.Width ?? 1;
        float h = HasSource ? Source.Height : Texture?.Height ?? 1;
        // A flipped draw may mirror its origin too: the box then covers both.
        float ox = Origin.X, oy = Origin.Y;
        float left = -ox * Scale.X, top = -oy * Scale.Y;
        float right = (w - ox) * Scale.X, bottom = (h - oy) * Scale.Y;
        if ((Effects & SpriteEffects.FlipHorizontally) != 0)
        {
            left = Math.Min(left, (ox - w) * Scale.X);
            right = Math.Max(right, ox * Scale.X);
        }
        if ((Effects & SpriteEffects.FlipVertically) != 0)
        {
            top = Math.Min(top, (oy - h) * Scale.Y);
            bottom = Math.Max(bottom, oy * Scale.Y);
        }
        float cos = MathF.Cos(Rotation), sin = MathF.Sin(Rotation);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            float x = (i & 1) == 0 ? left : right, y = (i & 2) == 0 ? top : bottom;
            float px = Position.X + x * cos - y * sin, py = Position.Y + x * sin + y * cos;
            minX = MathF.Min(minX, px);
            maxX = MathF.Max(maxX, px);
            minY = MathF.Min(minY, py);
            maxY = MathF.Max(maxY, py);
        }
        if (!float.IsFinite(minX) || !float.IsFinite(minY) || !float.IsFinite(maxX) || !float.IsFinite(maxY))
            return new Rectangle(-1 << 20, -1 << 20, 1 << 21, 1 << 21);
        int x0 = (int)MathF.Floor(Math.Max(minX, -(1 << 20))) - 1, y0 = (int)MathF.Floor(Math.Max(minY, -(1 << 20))) - 1;
        int x1 = (int)MathF.Ceiling(Math.Min(maxX, 1 << 20)) + 1, y1 = (int)MathF.Ceiling(Math.Min(maxY, 1 << 20)) + 1;
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }
}
