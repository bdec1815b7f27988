using Microsoft.Xna.Framework;

namespace Kivora.Engine.Physics;

/// <summary>The nearest hit of a ray; a ray that starts inside a collider hits it at distance 0.</summary>
public readonly struct RaycastHit2D
{
    public RaycastHit2D(Collider2D collider, Vector2 point, float distance)
    {
        Collider = collider;
        Point = point;
        Distance = distance;
    }

    public Collider2D Collider { get; }
    public Vector2 Point { get; }
    public float Distance { get; }
    public Core.Transform Transform => Collider?.Transform;
    public string Tag => Collider?.Tag;
    public bool Hit => Collider != null;

    public static implicit operator bool(RaycastHit2D hit) => hit.Collider != null;
}
