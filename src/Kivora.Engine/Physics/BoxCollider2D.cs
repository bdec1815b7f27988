using Kivora.Engine.Core;
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision.Shapes;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using PolygonTools = nkast.Aether.Physics2D.Common.PolygonTools;

namespace Kivora.Engine.Physics;

/// <summary>An axis-aligned box (rotated with its object), size in the object's local units, scaled by its world scale.</summary>
public sealed class BoxCollider2D : Collider2D
{
    // Every egg, block and bullet of a kind has the same box: one shape each, which Aether copies into each fixture,
    // instead of a new vertex list, hull and mass computation per collider. Bounded, as sizes can be set freely.
    private const int MaxCachedShapes = 512;
    private static readonly Dictionary<(float, float, float, float, float, float, bool), PolygonShape> Shapes = new();

    [SerializeField] private Microsoft.Xna.Framework.Vector2 _size = Microsoft.Xna.Framework.Vector2.One;

    public Microsoft.Xna.Framework.Vector2 size
    {
        get => _size;
        set { _size = value; GameEngine.Current?.Physics.Rebuild(this); }
    }

    internal override PolygonShape MakeShape(Microsoft.Xna.Framework.Vector2 center, float angleRadians, Microsoft.Xna.Framework.Vector3 scale, float skin, bool massless)
    {
        float hx = MathF.Max(0.005f, MathF.Abs(_size.X * scale.X) * 0.5f);
        float hy = MathF.Max(0.005f, MathF.Abs(_size.Y * scale.Y) * 0.5f);
        var key = (hx, hy, center.X, center.Y, angleRadians, skin, massless);
        lock (Shapes)
        {
            if (Shapes.TryGetValue(key, out var shape)) return shape;
            var verts = PolygonTools.CreateRectangle(hx, hy, new AVector2(center.X, center.Y), angleRadians);
            shape = new PolygonShape(verts, massless ? 0f : 1f) { Radius = skin };
            if (Shapes.Count >= MaxCachedShapes) Shapes.Clear();
            Shapes[key] = shape;
            return shape;
        }
    }
}
