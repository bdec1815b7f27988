using Kivora.Engine.Core;
using Kivora.Engine.Physics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Kivora.RunBench;

/// <summary>
/// The yardstick for a frame: a plain Aether world holding a copy of the game world's live bodies and fixtures
/// (same shapes, skins, friction, mass, fixed rotation), stepped with the same solver iterations. Each step moves
/// the column's bodies right by the run speed, as the column carries them in the game, and the trigger fixtures'
/// contacts are switched off before the solver, as the engine does. Nothing else: no scene, no game code.
/// </summary>
public sealed class BareWorld
{
    private static readonly object TriggerTag = new();

    private readonly World _world;
    private readonly Body[] _column;
    private readonly float _speed;
    private SolverIterations _iterations;

    public BareWorld(PhysicsWorld source, Transform column, float speed)
    {
        _speed = speed;
        _world = new World(source.AetherWorld.Gravity);
        _world.ContactManager.PreSolve = PreSolve;
        var moving = new List<Body>();
        foreach (var body in source.AetherWorld.BodyList)
        {
            if (!body.Enabled) continue;
            var copy = _world.CreateBody(body.Position, body.Rotation, body.BodyType);
            copy.SleepingAllowed = false;
            copy.FixedRotation = body.FixedRotation;
            copy.IsBullet = body.IsBullet;
            copy.LinearDamping = body.LinearDamping;
            copy.AngularDamping = body.AngularDamping;
            foreach (var f in body.FixtureList)
            {
                var fc = copy.CreateFixture(f.Shape.Clone());
                fc.Friction = f.Friction;
                fc.Restitution = f.Restitution;
                fc.IsSensor = f.IsSensor;
                if (f.Tag is Collider2D c && c.isTrigger) fc.Tag = TriggerTag;
            }
            if (body.BodyType == BodyType.Dynamic && copy.FixtureList.Count > 0) copy.Mass = body.Mass;
            copy.LinearVelocity = body.LinearVelocity;
            copy.AngularVelocity = body.AngularVelocity;
            if (body.Tag is Rigidbody2D rb && IsUnder(rb.Transform, column)) moving.Add(copy);
        }
        _column = moving.ToArray();
        _iterations = new SolverIterations
        {
            VelocityIterations = source.VelocityIterations,
            PositionIterations = source.PositionIterations,
            TOIVelocityIterations = 8,
            TOIPositionIterations = 20,
            AutoClearForces = true,
        };
    }

    public int BodyCount => _world.BodyList.Count;
    public int ColumnBodies => _column.Length;

    public void Step()
    {
        float dx = _speed * GameEngine.FixedStep;
        for (int i = 0; i < _column.Length; i++)
        {
            var b = _column[i];
            var p = b.Position;
            b.SetTransform(new AVector2(p.X + dx, p.Y), b.Rotation);
        }
        _world.Step(GameEngine.FixedStep, ref _iterations);
    }

    private static bool IsUnder(Transform t, Transform ancestor)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    private static void PreSolve(Contact contact, ref Manifold oldManifold)
    {
        if (contact.FixtureA.Tag == TriggerTag || contact.FixtureB.Tag == TriggerTag) contact.Enabled = false;
    }
}
