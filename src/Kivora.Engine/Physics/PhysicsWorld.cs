using Kivora.Engine.Core;
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = Microsoft.Xna.Framework.Vector2;

namespace Kivora.Engine.Physics;

/// <summary>
/// The bridge between scene objects and one Aether world. Bodies and fixtures are made lazily before a step or
/// a query, so the order in which components were added does not matter. Contacts are recorded during the
/// step and delivered after it, when handlers may create, move and destroy objects.
/// </summary>
public sealed class PhysicsWorld
{
    private struct TouchingPair
    {
        public Fixture A, B;
        public int BeganStep;
    }

    private struct ContactEvent
    {
        public Collider2D A, B;
        public bool Trigger, Began;
    }

    private readonly GameEngine _engine;
    private World _world;
    // Colliders without a body are fixtures of a static body shared by all of them in one square of the world: Aether's
    // step passes over every body (island flags, seeds, forces), and a level has about 1,700 such colliders. One body
    // per square rather than one for the world keeps the shapes' coordinates small, as Aether's contact geometry is
    // worked out in a shape's own body frame (at x = 300 a float is only good to 3e-5, against a skin of 0.0025).
    private const float StaticSquare = 16f;
    private static readonly object SharedStaticTag = new();
    private readonly Dictionary<(int, int), Body> _staticBodies = new();
    private readonly List<Body> _staticScratch = new(64);
    // While a scene is torn down its static fixtures are only counted off; the shared bodies go at the end, each in
    // one removal (removing fixtures one by one searches and shifts a body's fixture list each time).
    private bool _tearingDown;
    private int _staticDropped;
    private readonly List<Rigidbody2D> _pendingBodies = new(64);
    private readonly List<Collider2D> _pendingColliders = new(256);
    private readonly List<Rigidbody2D> _bodies = new(256);
    // Destroyed bodies leave _bodies at the next step, in one pass, instead of a search per destroy.
    private int _deadBodies;
    private readonly List<Transform> _dirty = new(256);
    private readonly List<TouchingPair> _touching = new(512);
    private readonly List<ContactEvent> _events = new(512);
    private readonly List<Component> _deliverScratch = new(16);
    private readonly List<Collider2D> _colliderScratch = new(8);
    private readonly Collision2D _collision = new();
    private readonly RayCastReportFixtureDelegate _rayCallback;
    private readonly QueryReportFixtureDelegate _pointCallback;
    private int _stepIndex;
    private SolverIterations _iterations;

    // Query state, kept in fields so the cached callbacks capture nothing.
    private Fixture _rayBest;
    private float _rayBestFraction;
    private AVector2 _rayPoint;
    private AVector2 _queryPoint;
    private Collider2D[] _overlapResults;
    private int _overlapCount;

    internal PhysicsWorld(GameEngine engine)
    {
        _engine = engine;
        _rayCallback = OnRayHit;
        _pointCallback = OnPointQuery;
        // Measured on a 60-box column moving right over a tiled ground (bench "column"): 8/3 squashes it to a mean
        // spacing of 0.975 (worst gap 0.936) and it bobs by half a unit; 30/10 keeps 0.995 (worst 0.99), bobbing 0.05,
        // for about 90 µs more per frame.
        VelocityIterations = 30;
        PositionIterations = 10;
        CreateWorld();
    }

    /// <summary>World gravity in units per second squared.</summary>
    public Vector2 Gravity
    {
        get => new(_world.Gravity.X, _world.Gravity.Y);
        set => _world.Gravity = new AVector2(value.X, value.Y);
    }

    /// <summary>The 3D gravity setting of the platform; stored only, nothing here simulates 3D bodies.</summary>
    public Vector3 Gravity3D { get; set; } = new(0f, -9.81f, 0f);

    public int VelocityIterations { get; set; }
    public int PositionIterations { get; set; }
    public int BodyCount => _world.BodyList.Count;
    public int StepCount => _stepIndex;

    /// <summary>Fixture pairs touching after the last step (tests check that removed colliders leave none behind).</summary>
    public int TouchingPairCount => _touching.Count;

    /// <summary>The Aether world itself, for benchmarks that compare against a bare step.</summary>
    public World AetherWorld => _world;

    private void CreateWorld()
    {
        _world = new World(new AVector2(0f, -9.81f));
        _world.ContactManager.BeginContact = OnBeginContact;
        _world.ContactManager.EndContact = OnEndContact;
        _world.ContactManager.PreSolve = OnPreSolve;
    }

    internal void BeginTeardown() => _tearingDown = true;

    internal void EndTeardown()
    {
        _tearingDown = false;
        if (_staticDropped == 0) return;
        _staticDropped = 0;
        // Static colliders that survive the load (or were made while it ran) get their fixtures again on new bodies.
        _staticScratch.Clear();
        foreach (var body in _staticBodies.Values) _staticScratch.Add(body);
        for (int i = 0; i < _staticScratch.Count; i++)
        {
            foreach (var f in _staticScratch[i].FixtureList)
            {
                if (f.Tag is Collider2D c && c.Fixture == f)
                {
                    c.Fixture = null;
                    if (!c.IsDestroyedFlag && c.isActiveAndEnabled) QueueCollider(c);
                }
            }
            RemoveFromWorld(_staticScratch[i]);
        }
        _staticScratch.Clear();
        _staticBodies.Clear();
    }

    private static (int, int) SquareOf(Vector2 point) => ((int)MathF.Floor(point.X / StaticSquare), (int)MathF.Floor(point.Y / StaticSquare));

    private Body StaticBodyOf((int X, int Y) square)
    {
        if (_staticBodies.TryGetValue(square, out var body)) return body;
        body = _world.CreateBody(new AVector2(square.X * StaticSquare, square.Y * StaticSquare), 0f, BodyType.Static);
        body.Tag = SharedStaticTag;
        _staticBodies.Add(square, body);
        return body;
    }

    internal void OnSceneLoaded()
    {
        // Bodies of the old scene went as their objects were torn down (the shared static ones at the teardown's end).
        _events.Clear();
    }

    // ----- registration -----

    internal void OnRigidbodyEnabled(Rigidbody2D rb)
    {
        if (rb.Body == null) { QueueBody(rb); return; }
        var p = rb.Transform.Position;
        rb.Body.Enabled = true;
        rb.Body.SetTransform(new AVector2(p.X, p.Y), rb.Transform.Rotation * Mathf.Deg2Rad);
        rb.LastSyncedPosition = p;
    }

    // Pending lists are marked on the component, not searched: a scene load queues hundreds of them. An entry
    // whose mark was cleared is skipped when the list is built; an entry queued twice builds once.
    private void QueueBody(Rigidbody2D rb)
    {
        if (rb.PendingBuild) return;
        rb.PendingBuild = true;
        _pendingBodies.Add(rb);
    }

    private void QueueCollider(Collider2D c)
    {
        if (c.PendingBuild) return;
        c.PendingBuild = true;
        _pendingColliders.Add(c);
    }

    internal void OnRigidbodyDisabled(Rigidbody2D rb)
    {
        rb.PendingBuild = false;
        if (rb.Body != null) rb.Body.Enabled = false;
    }

    internal void OnRigidbodyDestroyed(Rigidbody2D rb)
    {
        rb.PendingBuild = false;
        if (rb.Body == null) return;
        _deadBodies++;
        // Colliders that survive their body fall back to what is above them.
        foreach (var f in rb.Body.FixtureList)
        {
            if (f.Tag is Collider2D c && !c.IsDestroyedFlag && c.Fixture == f)
            {
                c.Fixture = null;
                c.Attached = null;
                if (c.isActiveAndEnabled) QueueCollider(c);
            }
        }

        RemoveFromWorld(rb.Body);
        rb.Body = null;
    }

    // A body or fixture taken out of the world can stay reachable inside Aether (a removed body keeps its fixture
    // list): what it names goes with the removal, so that no torn-down scene hangs from it.
    private void RemoveFromWorld(Body body)
    {
        _world.Remove(body);
        body.Tag = null;
        foreach (var f in body.FixtureList) f.Tag = null;
    }

    private static void RemoveFromBody(Body body, Fixture fixture)
    {
        body.Remove(fixture);
        fixture.Tag = null;
    }

    internal void OnColliderEnabled(Collider2D c)
    {
        if (c.Fixture != null) return;
        QueueCollider(c);
    }

    internal void OnColliderDisabled(Collider2D c)
    {
        c.PendingBuild = false;
        RemoveFixture(c);
    }

    internal void Rebuild(Collider2D c)
    {
        if (c.Fixture == null) return;
        RemoveFixture(c);
        if (c.isActiveAndEnabled) QueueCollider(c);
    }

    /// <summary>Rebuilds every collider of a body (its skin depends on the body's continuous flag).</summary>
    internal void RebuildColliders(Rigidbody2D rb)
    {
        if (rb.Body == null) return;
        _colliderScratch.Clear();
        foreach (var f in rb.Body.FixtureList)
            if (f.Tag is Collider2D c) _colliderScratch.Add(c);
        for (int i = 0; i < _colliderScratch.Count; i++) Rebuild(_colliderScratch[i]);
        _colliderScratch.Clear();
    }

    private void RemoveFixture(Collider2D c)
    {
        if (c.OwnStaticBody != null)
        {
            RemoveFromWorld(c.OwnStaticBody);
            c.OwnStaticBody = null;
        }
        else if (c.Fixture != null && c.Fixture.Body != null && c.Fixture.Body.Tag == SharedStaticTag)
        {
            if (_tearingDown)
            {
                _staticDropped++;
            }
            else
            {
                var body = c.Fixture.Body;
                RemoveFromBody(body, c.Fixture);
                if (body.FixtureList.Count == 0)
                {
                    _staticBodies.Remove(SquareOf(new Vector2(body.Position.X + StaticSquare * 0.5f, body.Position.Y + StaticSquare * 0.5f)));
                    RemoveFromWorld(body);
                }
            }
        }
        else if (c.Fixture != null && c.Fixture.Body != null && c.Fixture.Body.World != null)
        {
            var body = c.Fixture.Body;
            RemoveFromBody(body, c.Fixture);
            if (body.Tag is Rigidbody2D rb) rb.ApplyMass();
        }
        c.Fixture = null;
        c.Attached = null;
    }

    internal void MarkDirty(Transform t) => _dirty.Add(t);

    internal void EnsureBody(Rigidbody2D rb)
    {
        if (rb.Body == null && rb.PendingBuild) BuildPending();
    }

    private void BuildPending()
    {
        for (int i = 0; i < _pendingBodies.Count; i++)
        {
            var rb = _pendingBodies[i];
            if (!rb.PendingBuild) continue;
            rb.PendingBuild = false;
            if (rb.IsDestroyedFlag || rb.Body != null || !rb.GameObject.ActiveInHierarchy) continue;
            rb.CreateBody(_world);
            _bodies.Add(rb);
            // Colliders that were built before their body existed move onto it.
            RehomeColliders(rb.GameObject);
        }
        _pendingBodies.Clear();
        for (int i = 0; i < _pendingColliders.Count; i++)
        {
            var c = _pendingColliders[i];
            if (!c.PendingBuild) continue;
            c.PendingBuild = false;
            if (c.IsDestroyedFlag || c.Fixture != null || !c.isActiveAndEnabled) continue;
            BuildFixture(c);
        }
        _pendingColliders.Clear();
    }

    private void RehomeColliders(GameObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider2D c && c.Fixture != null && (c.Attached == null || c.Attached != FindAttachedBody(c)))
            {
                RemoveFixture(c);
                QueueCollider(c);
            }
        }

        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].GameObject.GetComponent<Rigidbody2D>() == null) RehomeColliders(children[i].GameObject);
    }

    private static Rigidbody2D FindAttachedBody(Collider2D c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody2D>();
            if (rb != null && rb.Awoken && rb.EnabledSent) return rb;
        }
        return null;
    }

    private void BuildFixture(Collider2D c)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        var rb = FindAttachedBody(c);
        Body body;
        Vector2 center;
        float angle;
        if (rb != null)
        {
            if (rb.Body == null) { rb.CreateBody(_world); _bodies.Add(rb); rb.PendingBuild = false; }
            body = rb.Body;
            PoseOnBody(c, rb, out center, out angle);
            c.Attached = rb;
        }
        else if (c.MovesAlone)
        {
            var p = t.Position;
            body = _world.CreateBody(new AVector2(p.X, p.Y), t.Rotation * Mathf.Deg2Rad, BodyType.Static);
            body.Tag = c;
            c.OwnStaticBody = body;
            center = new Vector2(c.offset.X * scale.X, c.offset.Y * scale.Y);
            angle = 0f;
        }
        else
        {
            WorldPose(c, scale, out center, out angle);
            body = StaticBodyOf(SquareOf(center));
        }
        // A trigger is a solid fixture whose contacts are switched off before the solver (OnPreSolve), not an Aether
        // sensor: Aether tests sensor overlap with a fresh vertex array per pair per step. It carries no mass either.
        bool shared = body.Tag == SharedStaticTag;
        var shape = shared ? SharedShape(c, scale, body.Position)
            : c.MakeShape(center, angle, scale, rb != null && rb.continuous ? Collider2D.ContinuousSkin : Collider2D.ThinSkin, c.isTrigger);
        var fixture = body.CreateFixture(shape);
        if (shared) fixture.Shape.Density = 1f; // works out its centroid where it now is, see SharedShape
        fixture.Tag = c;
        fixture.Friction = c.friction;
        fixture.Restitution = c.bounciness;
        c.Fixture = fixture;
        c.BuiltScale = scale;
        c.BuiltCenter = center;
        c.BuiltAngle = angle;
        rb?.ApplyMass();
    }

    /// <summary>Where a collider sits in its body's frame: centre in world units, angle in radians.</summary>
    private static void PoseOnBody(Collider2D c, Rigidbody2D rb, out Vector2 center, out float angle)
    {
        var t = c.Transform;
        var worldCenter = t.TransformPoint(new Vector3(c.offset, 0f));
        var bodyPos = rb.Transform.Position;
        center = Mathf.Rotate(new Vector2(worldCenter.X - bodyPos.X, worldCenter.Y - bodyPos.Y), -rb.Transform.Rotation);
        angle = (t.Rotation - rb.Transform.Rotation) * Mathf.Deg2Rad;
    }

    /// <summary>Where a static collider sits in the world: centre in world units, angle in radians.</summary>
    private static void WorldPose(Collider2D c, Vector3 scale, out Vector2 center, out float angle)
    {
        var t = c.Transform;
        var p = t.Position;
        center = new Vector2(p.X, p.Y) + Mathf.Rotate(new Vector2(c.offset.X * scale.X, c.offset.Y * scale.Y), t.Rotation);
        angle = t.Rotation * Mathf.Deg2Rad;
    }

    /// <summary>
    /// A static collider's shape on a shared body: its cached shape in its own frame, copied and put where the
    /// collider is in the body's frame (a copy costs far less than a new polygon, whose hull is worked out again). It
    /// is added without density, since for each fixture with density Aether sums the mass of the body over all its
    /// fixtures; it is given density once on the body, as Aether works out a shape's centroid only then and its
    /// polygon collision starts the search for the separating edge from the centroids (a stale one misses contacts).
    /// </summary>
    private static PolygonShape SharedShape(Collider2D c, Vector3 scale, AVector2 bodyOrigin)
    {
        var t = c.Transform;
        var local = c.MakeShape(new Vector2(c.offset.X * scale.X, c.offset.Y * scale.Y), 0f, scale, Collider2D.ThinSkin, true);
        var shape = (PolygonShape)local.Clone();
        if (t.Rotation != 0f)
        {
            float radians = t.Rotation * Mathf.Deg2Rad;
            shape.Vertices.Rotate(radians);
            shape.Normals.Rotate(radians);
        }
        var p = new AVector2(t.Position.X - bodyOrigin.X, t.Position.Y - bodyOrigin.Y);
        shape.Vertices.Translate(ref p);
        return shape;
    }

    /// <summary>True when code moved a collider relative to the body it is a fixture of, or re-parented it onto another body.</summary>
    private static bool NeedsRebuild(Collider2D c, Transform t)
    {
        if (t.LossyScale != c.BuiltScale) return true;
        var rb = FindAttachedBody(c);
        if (rb != c.Attached) return true;
        if (rb == null || rb.GameObject == c.GameObject) return false;
        // Compared with a tolerance: the body's own motion changes the world figures by rounding only.
        PoseOnBody(c, rb, out var center, out float angle);
        return MathF.Abs(center.X - c.BuiltCenter.X) > 1e-3f || MathF.Abs(center.Y - c.BuiltCenter.Y) > 1e-3f
            || MathF.Abs(angle - c.BuiltAngle) > 1e-3f;
    }

    // ----- the step -----

    /// <summary>Brings bodies to where code moved their transforms.</summary>
    public void SyncTransforms()
    {
        if (_pendingBodies.Count > 0 || _pendingColliders.Count > 0) BuildPending();
        for (int i = 0; i < _dirty.Count; i++)
        {
            var t = _dirty[i];
            t.PhysicsDirty = false;
            if (t.IsDestroyedFlag || t.GameObject == null || t.GameObject.IsDestroyed) continue;
            var comps = t.GameObject.Components;
            for (int k = 0; k < comps.Count; k++)
            {
                switch (comps[k])
                {
                    case Rigidbody2D rb when rb.Body != null:
                    {
                        var p = t.Position;
                        var bp = rb.Body.Position;
                        float rot = t.Rotation * Mathf.Deg2Rad;
                        if (bp.X != p.X || bp.Y != p.Y || rb.Body.Rotation != rot)
                        {
                            rb.Body.SetTransform(new AVector2(p.X, p.Y), rot);
                            // A body put to sleep and then moved by code would float where it was put.
                            if (rb.IsSleeping()) rb.WakeUp();
                        }
                        rb.LastSyncedPosition = p;
                        break;
                    }
                    case Collider2D c when c.Fixture != null:
                    {
                        if (NeedsRebuild(c, t)) { Rebuild(c); break; }
                        if (c.OwnStaticBody != null)
                        {
                            var p = t.Position;
                            c.OwnStaticBody.SetTransform(new AVector2(p.X, p.Y), t.Rotation * Mathf.Deg2Rad);
                        }
                        else if (c.Attached == null)
                        {
                            WorldPose(c, c.BuiltScale, out var center, out float angle);
                            if (center != c.BuiltCenter || angle != c.BuiltAngle)
                            {
                                // Off the shared body for good: later moves only reposition a body of its own.
                                c.MovesAlone = true;
                                Rebuild(c);
                            }
                        }
                        break;
                    }
                }
            }
        }
        _dirty.Clear();
        if (_pendingColliders.Count > 0) BuildPending();
    }

    internal void Step(float dt)
    {
        SyncTransforms();
        if (_deadBodies > 0)
        {
            _bodies.RemoveAll(static rb => rb.Body == null);
            _deadBodies = 0;
        }
        var gravity = _world.Gravity;
        bool continuous = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Body == null || !rb.Body.Enabled) continue;
            // A sleeping body gets no forces: they would wake it.
            if (!rb.IsSleeping()) rb.PreStep(gravity);
            continuous |= rb.continuous;
        }
        // Aether's continuous phase allocates on every step, even for resting bodies; run it only while a body asks for it.
        _stepIndex++;
        _iterations.VelocityIterations = VelocityIterations;
        _iterations.PositionIterations = PositionIterations;
        _iterations.TOIVelocityIterations = 8;
        _iterations.TOIPositionIterations = 20;
        // A default SolverIterations keeps forces from step to step; gravity scale and torque must act for one step only.
        _iterations.AutoClearForces = true;
        ContinuousPhaseGate.Enter(continuous);
        try { _world.Step(dt, ref _iterations); }
        finally { ContinuousPhaseGate.Exit(); }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body;
            if (body == null || !body.Enabled || body.BodyType != BodyType.Dynamic) continue;
            rb.PostStep();
            var t = rb.Transform;
            var bp = body.Position;
            var cur = t.Position;
            float rot = body.Rotation * Mathf.Rad2Deg;
            if (cur.X == bp.X && cur.Y == bp.Y && t.Rotation == rot) continue;
            t.SyncGuard++;
            t.Position = new Vector3(bp.X, bp.Y, cur.Z);
            if (t.Rotation != rot) t.Rotation = rot;
            t.SyncGuard--;
            rb.LastSyncedPosition = t.Position;
        }
        DeliverContacts();
    }

    private bool OnBeginContact(Contact contact)
    {
        _touching.Add(new TouchingPair { A = contact.FixtureA, B = contact.FixtureB, BeganStep = _stepIndex });
        return true;
    }

    private static void OnPreSolve(Contact contact, ref Manifold oldManifold)
    {
        if (IsTrigger(contact.FixtureA) || IsTrigger(contact.FixtureB)) contact.Enabled = false;
    }

    private static bool IsTrigger(Fixture f) => f.Tag is Collider2D c && c.isTrigger;

    private void OnEndContact(Contact contact)
    {
        var a = contact.FixtureA;
        var b = contact.FixtureB;
        for (int i = _touching.Count - 1; i >= 0; i--)
        {
            var p = _touching[i];
            if ((p.A == a && p.B == b) || (p.A == b && p.B == a))
            {
                _touching[i] = _touching[^1];
                _touching.RemoveAt(_touching.Count - 1);
                return;
            }
        }
    }

    private void DeliverContacts()
    {
        _events.Clear();
        for (int i = 0; i < _touching.Count; i++)
        {
            var p = _touching[i];
            if (p.A.Tag is not Collider2D a || p.B.Tag is not Collider2D b) continue;
            bool trigger = a.isTrigger || b.isTrigger;
            bool began = p.BeganStep == _stepIndex;
            if (!trigger && !began) continue;
            _events.Add(new ContactEvent { A = a, B = b, Trigger = trigger, Began = began });
        }
        // Begins first, in the order they happened, then the lasting trigger contacts.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                if (e.Began != (pass == 0)) continue;
                Deliver(e.A, e.B, e.Trigger, e.Began);
                Deliver(e.B, e.A, e.Trigger, e.Began);
            }
        }

        _events.Clear();
    }

    private void Deliver(Collider2D self, Collider2D other, bool trigger, bool began)
    {
        if (!self.IsLive || !other.IsLive) return;
        DeliverTo(self.GameObject, self, other, trigger, began);
        var rb = self.Attached;
        if (rb != null && rb.GameObject != self.GameObject && self.IsLive && other.IsLive)
            DeliverTo(rb.GameObject, self, other, trigger, began);
    }

    private void DeliverTo(GameObject target, Collider2D self, Collider2D other, bool trigger, bool began)
    {
        _deliverScratch.Clear();
        _deliverScratch.AddRange(target.Components);
        for (int i = 0; i < _deliverScratch.Count; i++)
        {
            if (_deliverScratch[i] is not Behaviour b || b is Collider2D || !b.isActiveAndEnabled || b.IsDestroyedFlag) continue;
            if (!self.IsLive || !other.IsLive) break;
            try
            {
                if (trigger)
                {
                    if (began) b.CallTriggerEnter(other);
                    else b.CallTriggerStay(other);
                }
                else
                {
                    _collision.Collider = other;
                    _collision.OtherCollider = self;
                    b.CallCollisionEnter(_collision);
                }
            }
            catch (Exception ex) { _engine.ReportException(b.GetType().Name + " contact on '" + b.Name + "'", ex); }
        }
        _deliverScratch.Clear();
    }

    // ----- queries -----

    /// <summary>Rays are cut at this length (a level is a few hundred units long).</summary>
    public const float MaxRayDistance = 10000f;

    /// <summary>The nearest collider along a ray, triggers included; a ray that starts inside a collider hits it at distance 0.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance)
    {
        SyncTransforms();
        float len = direction.Length();
        if (len < 1e-6f || !(distance > 0f)) return default;
        if (distance > MaxRayDistance) distance = MaxRayDistance; // an endless ray would put Aether's end point at infinity
        var dir = direction / len;
        var inside = FirstContaining(origin);
        if (inside != null) return new RaycastHit2D(inside, origin, 0f);
        _rayBest = null;
        _rayBestFraction = 2f;
        var p1 = new AVector2(origin.X, origin.Y);
        var p2 = new AVector2(origin.X + dir.X * distance, origin.Y + dir.Y * distance);
        _world.RayCast(_rayCallback, p1, p2);
        if (_rayBest == null) return default;
        var hit = new RaycastHit2D((Collider2D)_rayBest.Tag, new Vector2(_rayPoint.X, _rayPoint.Y), _rayBestFraction * distance);
        _rayBest = null;
        return hit;
    }

    private float OnRayHit(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (fixture.Tag is not Collider2D c || c.Fixture != fixture || !c.IsLive) return -1f;
        if (fraction < _rayBestFraction)
        {
            _rayBest = fixture;
            _rayBestFraction = fraction;
            _rayPoint = point;
        }
        return fraction;
    }

    private Collider2D FirstContaining(Vector2 point)
    {
        _overlapResults = null;
        _overlapCount = 0;
        _queryPoint = new AVector2(point.X, point.Y);
        _firstContaining = null;
        var aabb = new AABB(new AVector2(point.X - 0.001f, point.Y - 0.001f), new AVector2(point.X + 0.001f, point.Y + 0.001f));
        _world.QueryAABB(_pointCallback, ref aabb);
        var found = _firstContaining;
        _firstContaining = null;
        return found;
    }

    private Collider2D _firstContaining;

    private bool OnPointQuery(Fixture fixture)
    {
        if (fixture.Tag is not Collider2D c || c.Fixture != fixture || !c.IsLive) return true;
        if (!fixture.TestPoint(ref _queryPoint)) return true;
        if (_overlapResults == null)
        {
            _firstContaining = c;
            return false;
        }
        if (_overlapCount < _overlapResults.Length) _overlapResults[_overlapCount++] = c;
        return _overlapCount < _overlapResults.Length;
    }

    /// <summary>Colliders that contain a point, into a caller's buffer; returns how many were written.</summary>
    public int OverlapPointNonAlloc(Vector2 point, Collider2D[] results)
    {
        if (results == null || results.Length == 0) return 0;
        SyncTransforms();
        _overlapResults = results;
        _overlapCount = 0;
        _queryPoint = new AVector2(point.X, point.Y);
        var aabb = new AABB(new AVector2(point.X - 0.001f, point.Y - 0.001f), new AVector2(point.X + 0.001f, point.Y + 0.001f));
        _world.QueryAABB(_pointCallback, ref aabb);
        int n = _overlapCount;
        _overlapResults = null;
        return n;
    }

    public Collider2D OverlapPoint(Vector2 point)
    {
        SyncTransforms();
        return FirstContaining(point);
    }
}
