using Kivora.Engine.Core;
using Microsoft.Xna.Framework;
using Body = nkast.Aether.Physics2D.Dynamics.Body;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Kivora.Engine.Physics;

/// <summary>
/// A collider belongs to the nearest rigid body up its hierarchy (a sensor child is a fixture of its egg's body);
/// with none above it, it is static: a fixture of the static body that the static colliders of its square of the world
/// share, or, once code has moved it, of a static body of its own. Trigger colliders are sensors.
/// </summary>
public abstract class Collider2D : Behaviour
{
    [SerializeField] private bool _isTrigger;
    [SerializeField] private Vector2 _offset;
    [SerializeField] private float _friction = 0.4f;
    [SerializeField] private float _bounciness;

    internal Fixture Fixture;
    internal bool PendingBuild;
    internal Body OwnStaticBody;
    // Set at its first move: a static collider that moves keeps a body of its own, which a move only repositions.
    internal bool MovesAlone;
    internal Rigidbody2D Attached;
    internal Vector3 BuiltScale;
    internal Vector2 BuiltCenter;
    internal float BuiltAngle;

    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            GameEngine.Current?.Physics.Rebuild(this); // a trigger's fixture has no mass
        }
    }

    public Vector2 offset
    {
        get => _offset;
        set { _offset = value; GameEngine.Current?.Physics.Rebuild(this); }
    }

    public float friction
    {
        get => _friction;
        set { _friction = value; if (Fixture != null) Fixture.Friction = value; }
    }

    public float bounciness
    {
        get => _bounciness;
        set { _bounciness = value; if (Fixture != null) Fixture.Restitution = value; }
    }

    public Rigidbody2D AttachedRigidbody => Attached;

    /// <summary>True while the collider takes part in contacts and queries.</summary>
    public bool IsLive => Fixture != null && isActiveAndEnabled;

    /// <summary>
    /// Aether keeps resting shapes apart by the sum of their skin radii less the linear slop. With its default skin
    /// (0.01 each) boxes rest 0.015 apart and a 60-box column stands 60.9 units tall; a skin of half the slop lets them
    /// rest exactly their sizes apart. Rays and point tests see the polygon itself, so they find the true edge either way.
    /// </summary>
    internal const float ThinSkin = nkast.Aether.Physics2D.Settings.LinearSlop * 0.5f;

    /// <summary>
    /// Continuous collision stops a shape at the skin distance; with two thin skins that lies outside contact range
    /// and the shape passes through, so colliders of continuous bodies keep Aether's own skin.
    /// </summary>
    internal const float ContinuousSkin = nkast.Aether.Physics2D.Settings.PolygonRadius;

    /// <summary>
    /// The shape to build the fixture from. Aether copies a shape into every fixture made from it, so the result may
    /// be shared and must not be changed. A trigger's shape has no density (it carries no mass).
    /// </summary>
    internal abstract nkast.Aether.Physics2D.Collision.Shapes.PolygonShape MakeShape(Vector2 center, float angleRadians, Vector3 scale, float skin, bool massless);

    internal override void EngineEnable() => GameEngine.Current?.Physics.OnColliderEnabled(this);
    internal override void EngineDisable() => GameEngine.Current?.Physics.OnColliderDisabled(this);
    internal override void EngineDestroy() => GameEngine.Current?.Physics.OnColliderDisabled(this);
}
