using Kivora.Engine.Core;
using Microsoft.Xna.Framework;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Body = nkast.Aether.Physics2D.Dynamics.Body;
using BodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Kivora.Engine.Physics;

/// <summary>
/// A rigid body over one Aether body. Settings are kept until the body exists. Code that moves the transform
/// moves the body before the next step; after a step a dynamic body writes its pose back. Bodies never fall asleep
/// by themselves (a teleported sleeping body would float and keep stale contacts); <see cref="Sleep"/> puts one to
/// sleep on purpose, and moving it, pushing it or an awake body touching it wakes it.
/// </summary>
public sealed class Rigidbody2D : Component
{
    [SerializeField] private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    [SerializeField] private float _gravityScale = 1f;
    [SerializeField] private float _mass = 1f;
    [SerializeField] private RigidbodyConstraints2D _constraints = RigidbodyConstraints2D.None;
    [SerializeField] private float _linearDamping;
    [SerializeField] private readonly float _angularDamping = 0.05f;
    [SerializeField] private bool _continuous;

    internal Body Body;
    internal bool PendingBuild;
    internal Vector3 LastSyncedPosition;
    private Vector2 _velocity;
    private float _torque;
    private float _frozenX, _frozenY;

    public RigidbodyType2D bodyType
    {
        get => _bodyType;
        set { _bodyType = value; if (Body != null) Body.BodyType = ToAether(value); }
    }

    public float gravityScale
    {
        get => _gravityScale;
        set => _gravityScale = value;
    }

    public float mass
    {
        get => Body?.Mass ?? _mass;
        set { _mass = value > 0f ? value : 0.0001f; if (Body != null) ApplyMass(); }
    }

    public RigidbodyConstraints2D constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body != null) ApplyConstraints();
        }
    }

    public float linearDamping
    {
        get => _linearDamping;
        set { _linearDamping = value; if (Body != null) Body.LinearDamping = value; }
    }

    /// <summary>
    /// Continuous collision for fast small bodies. While any body has it, the whole world runs Aether's continuous
    /// phase, which costs time and a few hundred bytes per step; without it, a body moving less than its own size
    /// plus the obstacle's per step cannot pass through it.
    /// </summary>
    public bool continuous
    {
        get => _continuous;
        set
        {
            if (_continuous == value) return;
            _continuous = value;
            if (Body == null) return;
            Body.IsBullet = value;
            GameEngine.Current?.Physics.RebuildColliders(this);
        }
    }

    public Vector2 velocity
    {
        get => Body != null ? new Vector2(Body.LinearVelocity.X, Body.LinearVelocity.Y) : _velocity;
        set
        {
            _velocity = value;
            if (Body != null) Body.LinearVelocity = new AVector2(value.X, value.Y);
        }
    }

    public float angularVelocity
    {
        get => Body != null ? Body.AngularVelocity * Mathf.Rad2Deg : 0f;
        set { if (Body != null) Body.AngularVelocity = value * Mathf.Deg2Rad; }
    }

    public Vector2 position => Body != null ? new Vector2(Body.Position.X, Body.Position.Y) : new Vector2(Transform.Position.X, Transform.Position.Y);

    public bool IsSimulated => Body != null && Body.Enabled;

    /// <summary>
    /// Takes a dynamic body out of the steps where it stands, with its contacts kept: it costs the solver nothing
    /// until an awake body touches it, code moves it, or a force or velocity is given to it.
    /// </summary>
    public void Sleep()
    {
        GameEngine.Current?.Physics.EnsureBody(this);
        if (Body != null && Body.BodyType == BodyType.Dynamic) Body.Awake = false;
    }

    public bool IsSleeping() => Body != null && Body.BodyType == BodyType.Dynamic && !Body.Awake;

    public void WakeUp()
    {
        if (Body != null) Body.Awake = true;
    }

    /// <summary>An impulse (mass × velocity change) or a force (applied during the next step) at a world point.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 point, ForceMode2D mode = ForceMode2D.Force)
    {
        var engine = GameEngine.Current;
        engine?.Physics.EnsureBody(this);
        if (Body == null) return;
        if (mode == ForceMode2D.Impulse) Body.ApplyLinearImpulse(new AVector2(force.X, force.Y), new AVector2(point.X, point.Y));
        else Body.ApplyForce(new AVector2(force.X, force.Y), new AVector2(point.X, point.Y));
        Body.Awake = true;
    }

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force) => AddForceAtPosition(force, position, mode);

    /// <summary>A torque in newton-metres; a force keeps acting only for the step it is added before.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        GameEngine.Current?.Physics.EnsureBody(this);
        if (Body == null) return;
        if (mode == ForceMode2D.Impulse) Body.ApplyAngularImpulse(torque);
        else _torque += torque;
        Body.Awake = true;
    }

    internal void CreateBody(nkast.Aether.Physics2D.Dynamics.World world)
    {
        var p = Transform.Position;
        Body = world.CreateBody(new AVector2(p.X, p.Y), Transform.Rotation * Mathf.Deg2Rad, ToAether(_bodyType));
        Body.Tag = this;
        Body.SleepingAllowed = false;
        Body.LinearDamping = _linearDamping;
        Body.AngularDamping = _angularDamping;
        Body.IsBullet = _continuous;
        Body.LinearVelocity = new AVector2(_velocity.X, _velocity.Y);
        ApplyConstraints();
        LastSyncedPosition = p;
    }

    internal void ApplyMass()
    {
        if (Body == null || Body.BodyType != BodyType.Dynamic) return;
        // Mass is set after fixtures exist; Aether derives it from density otherwise.
        if (Body.FixtureList.Count > 0) Body.Mass = _mass;
    }

    private void ApplyConstraints()
    {
        Body.FixedRotation = (_constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
        var p = Body.Position;
        _frozenX = p.X;
        _frozenY = p.Y;
    }

    /// <summary>Before a step: the extra gravity of the scale, queued torque, and frozen axes.</summary>
    internal void PreStep(AVector2 gravity)
    {
        if (Body.BodyType != BodyType.Dynamic || !Body.Enabled) return;
        if (_gravityScale != 1f)
        {
            float k = Body.Mass * (_gravityScale - 1f);
            Body.ApplyForce(new AVector2(gravity.X * k, gravity.Y * k));
        }
        if (_torque != 0f) { Body.ApplyTorque(_torque); _torque = 0f; }
        var p = Body.Position;
        _frozenX = p.X;
        _frozenY = p.Y;
        if ((_constraints & RigidbodyConstraints2D.FreezePosition) != 0)
        {
            var v = Body.LinearVelocity;
            if ((_constraints & RigidbodyConstraints2D.FreezePositionX) != 0) v.X = 0f;
            if ((_constraints & RigidbodyConstraints2D.FreezePositionY) != 0) v.Y = 0f;
            Body.LinearVelocity = v;
        }
    }

    /// <summary>After a step: frozen axes stay where they were.</summary>
    internal void PostStep()
    {
        if ((_constraints & RigidbodyConstraints2D.FreezePosition) == 0 || Body.BodyType != BodyType.Dynamic) return;
        var p = Body.Position;
        bool fx = (_constraints & RigidbodyConstraints2D.FreezePositionX) != 0;
        bool fy = (_constraints & RigidbodyConstraints2D.FreezePositionY) != 0;
        var np = new AVector2(fx ? _frozenX : p.X, fy ? _frozenY : p.Y);
        if (np != p) Body.SetTransformIgnoreContacts(ref np, Body.Rotation);
    }

    internal static BodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    internal override void EngineEnable() => GameEngine.Current?.Physics.OnRigidbodyEnabled(this);
    internal override void EngineDisable() => GameEngine.Current?.Physics.OnRigidbodyDisabled(this);
    internal override void EngineDestroy() => GameEngine.Current?.Physics.OnRigidbodyDestroyed(this);
}
