/*
 * Forwards to the current engine's physics world, whose queries first apply moved transforms;
 * without an engine, queries find nothing.
 */
using Kivora.Engine.Core;
using Microsoft.Xna.Framework;

namespace Kivora.Engine.Physics;

/// <summary>Scene physics queries for game code.</summary>
public static class Physics2D
{
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance) =>
        GameEngine.Current?.Physics.Raycast(origin, direction, distance) ?? default;

    /// <summary>
    /// A return equal to the buffer's length may mean that more colliders contain the point.
    /// </summary>
    public static int OverlapPointNonAlloc(Vector2 point, Collider2D[] results) =>
        GameEngine.Current?.Physics.OverlapPointNonAlloc(point, results) ?? 0;

    public static Collider2D OverlapPoint(Vector2 point) => GameEngine.Current?.Physics.OverlapPoint(point);

    public static Vector2 gravity
    {
        get => GameEngine.Current?.Physics.Gravity ?? new Vector2(0f, -9.81f);
        // Without an engine the value is dropped, and reads give the default.
        set { if (GameEngine.Current != null) GameEngine.Current.Physics.Gravity = value; }
    }
}
