using Kivora.Engine.Core;

namespace Kivora.Engine.Physics;

/// <summary>What a collision-begins handler is told. One instance is reused per delivery: do not keep it.</summary>
public sealed class Collision2D
{
    public Collider2D Collider { get; internal set; }
    public Collider2D OtherCollider { get; internal set; }
    public GameObject GameObject => Collider?.GameObject;
    public Transform Transform => Collider?.Transform;
    public Rigidbody2D Rigidbody => Collider?.AttachedRigidbody;
}
