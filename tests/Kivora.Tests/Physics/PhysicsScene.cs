/*
 * Creates a named object, places it and gives it a box collider, plus a Rigidbody2D when it is to
 * be simulated. What is returned can be adjusted further by the test.
 */
using Kivora.Engine.Core;
using Kivora.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Kivora.Tests.Physics;

/// <summary>Small builders for physics scenes.</summary>
internal static class PhysicsScene
{
    public static GameObject StaticBox(string name, Vector2 position, Vector2 size, string tag = "Untagged", bool trigger = false)
    {
        var obj = new GameObject(name) { Tag = tag };
        obj.Transform.Position = new Vector3(position, 0f);
        var box = obj.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = trigger;
        return obj;
    }

    /// <summary>
    /// The collider keeps its default size, which tests count on being 1 × 1; set it afterwards for
    /// another. Returns the body, from which the object can be reached.
    /// </summary>
    public static Rigidbody2D DynamicBox(string name, Vector2 position, RigidbodyConstraints2D constraints = RigidbodyConstraints2D.None, float gravityScale = 1f)
    {
        var obj = new GameObject(name);
        obj.Transform.Position = new Vector3(position, 0f);
        obj.AddComponent<BoxCollider2D>();
        var rb = obj.AddComponent<Rigidbody2D>();
        rb.constraints = constraints;
        rb.gravityScale = gravityScale;
        return rb;
    }

    public static Vector2 Xy(this Transform t) => new(t.Position.X, t.Position.Y);
}
