/*
 * Checks how Rigidbody2D answers to gravity scale, constraints, impulses, torque and sleep. Each
 * test creates its bodies in the callback of TestHost.Start, steps the host, and compares
 * positions and velocities with values worked out by hand, at 60 steps to the second. Forces are
 * added between steps, and tolerances allow for stepwise integration and damping.
 */
using Kivora.Engine.Core;
using Kivora.Engine.Physics;
using Kivora.Tests.Core;
using Microsoft.Xna.Framework;
using Xunit;

namespace Kivora.Tests.Physics;

public class BodyTests
{
    [Theory]
    [InlineData(4f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void GravityScaleMultipliesTheFall(float scale)
    {
        Rigidbody2D plain = null, scaled = null;
        var host = TestHost.Start(_ =>
        {
            plain = PhysicsScene.DynamicBox("plain", new Vector2(0, 0));
            scaled = PhysicsScene.DynamicBox("scaled", new Vector2(5, 0), gravityScale: scale);
        });
        host.Step(30);
        float d1 = -plain.Transform.Position.Y, ds = -scaled.Transform.Position.Y;
        // Half a second of free fall: g t^2 / 2 is about 1.23 units.
        Assert.InRange(d1, 1.1f, 1.4f);
        // The tolerance is 1% of the expected fall but at least 0.01 units. At scale 4 a fall of
        // about 4.9 may be off by 0.05; at scale 0 the body has to stay within 0.01 of its start.
        Assert.Equal(scale * d1, ds, 0.01f * Math.Max(1f, scale * d1));
        Assert.Equal(scale * plain.velocity.Y, scaled.velocity.Y, 0.05f);
    }

    [Fact]
    public void FrozenRotationHoldsUnderAnOffCentreImpulseAndFreeRotationSpins()
    {
        Rigidbody2D frozen = null, free = null;
        var host = TestHost.Start(_ =>
        {
            frozen = PhysicsScene.DynamicBox("frozen", new Vector2(0, 0), RigidbodyConstraints2D.FreezeRotation, 0f);
            free = PhysicsScene.DynamicBox("free", new Vector2(5, 0), RigidbodyConstraints2D.None, 0f);
        });
        host.Step();
        // Both impulses push upwards half a unit to the right of the body's centre, so they differ
        // only in the constraint.
        frozen.AddForceAtPosition(new Vector2(0, 2), new Vector2(0.5f, 0), ForceMode2D.Impulse);
        free.AddForceAtPosition(new Vector2(0, 2), new Vector2(5.5f, 0), ForceMode2D.Impulse);
        host.Step(10);
        // Exactly zero, without tolerance: a frozen body must not pick up even a slight turn.
        Assert.Equal(0f, frozen.Transform.Rotation);
        Assert.Equal(0f, frozen.angularVelocity);
        Assert.True(free.angularVelocity > 0f); // counter-clockwise: push up on the right side
        Assert.True(free.Transform.Rotation > 1f);

        // Removing every constraint lets a torque spin the formerly frozen body.
        frozen.constraints = RigidbodyConstraints2D.None;
        for (int i = 0; i < 10; i++)
        {
            // A torque acts for one step only, so it is added again before each one. Negative
            // turns clockwise.
            frozen.AddTorque(-5f);
            host.Step();
        }
        Assert.True(frozen.angularVelocity < 0f);
        Assert.True(frozen.Transform.Rotation < -1f);
    }

    [Fact]
    public void AnImpulseAtAPointChangesVelocityByImpulseOverMass()
    {
        Rigidbody2D rb = null;
        var host = TestHost.Start(_ =>
        {
            rb = PhysicsScene.DynamicBox("b", new Vector2(2, 3), gravityScale: 0f);
            rb.mass = 2f;
        });
        host.Step();
        // The mass set during scene setup must still hold once the body has been stepped.
        Assert.Equal(2f, rb.mass, 4);
        // The point is the body's centre, so there is no lever arm and no spin. The change is 4 /
        // 2 = 2 units per second, and it shows at once, before any step.
        rb.AddForceAtPosition(new Vector2(4, 0), new Vector2(2, 3), ForceMode2D.Impulse);
        Assert.Equal(new Vector2(2, 0), rb.velocity);
        Assert.Equal(0f, rb.angularVelocity);
        float x0 = rb.Transform.Position.X;
        // Sixty steps are one second, so 2 units per second carry the body 2 units.
        host.Step(60);
        Assert.Equal(x0 + 2f, rb.Transform.Position.X, 2);
    }

    [Fact]
    public void TorqueKeptUpEachStepSpinsFasterAndFasterOneAddedOnceActsForOneStep()
    {
        Rigidbody2D rb = null;
        var host = TestHost.Start(_ => rb = PhysicsScene.DynamicBox("b", Vector2.Zero, gravityScale: 0f));
        host.Step();
        rb.AddTorque(1f);
        host.Step();
        float w1 = rb.angularVelocity;
        host.Step(10);
        Assert.True(w1 > 0f);
        // Ten steps without torque may cost 5% of the speed plus 0.5; had the first torque lasted,
        // the speed would have grown well past that.
        Assert.Equal(w1, rb.angularVelocity, 0.05f * w1 + 0.5f); // only angular damping slows it
        for (int i = 0; i < 10; i++) { rb.AddTorque(1f); host.Step(); }
        // Ten more torques would bring it to about 11 times w1 without damping; 5 times leaves a
        // wide margin and still rules out a speed that doesn't build up.
        Assert.True(rb.angularVelocity > 5f * w1);
    }

    /// <summary>A box put to sleep on the ground stays put and costs no step until something wakes it.</summary>
    [Theory]
    [InlineData("a box lands on it")]
    [InlineData("code moves it")]
    [InlineData("an impulse")]
    public void ASleepingBodyStaysWhereItLiesUntilWoken(string wake)
    {
        Rigidbody2D sleeper = null, dropped = null;
        var host = TestHost.Start(_ =>
        {
            // The ground is 1 high and centred at -0.5, so its top is at 0 and the box rests with
            // its centre at 0.5.
            PhysicsScene.StaticBox("ground", new Vector2(0, -0.5f), new Vector2(20, 1));
            sleeper = PhysicsScene.DynamicBox("sleeper", new Vector2(0, 0.5f), RigidbodyConstraints2D.FreezeRotation);
        });
        host.Step(60);
        sleeper.Sleep();
        var lying = sleeper.Transform.Position;
        host.Step(60);
        Assert.True(sleeper.IsSleeping());
        Assert.Equal(lying, sleeper.Transform.Position);
        // Sleeping must not drop the contact: box and ground still count as one touching pair.
        Assert.Equal(1, GameEngine.Current.Physics.TouchingPairCount);

        switch (wake)
        {
            case "a box lands on it":
                // Created while the scene runs, above the sleeper. It comes to rest on top, with
                // its centre near 1.5.
                dropped = PhysicsScene.DynamicBox("dropped", new Vector2(0, 3f), RigidbodyConstraints2D.FreezeRotation);
                break;
            case "code moves it":
                // Moved up to 2, the body has to wake and fall back to 0.5; if it slept on, it
                // would hang in the air.
                sleeper.Transform.Position = new Vector3(0f, 2f, 0f);
                break;
            default:
                sleeper.AddForce(new Vector2(0f, 5f), ForceMode2D.Impulse);
                break;
        }
        host.Step(60);
        Assert.False(sleeper.IsSleeping());
        if (dropped != null) Assert.InRange(dropped.Transform.Position.Y, 1.4f, 1.6f);
        else Assert.InRange(sleeper.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void FreezePositionXHoldsXUnderASidewaysImpulseWhileItFalls()
    {
        Rigidbody2D rb = null;
        var host = TestHost.Start(_ => rb = PhysicsScene.DynamicBox("b", new Vector2(1, 0), RigidbodyConstraints2D.FreezePositionX | RigidbodyConstraints2D.FreezeRotation));
        host.Step();
        // Without the constraint this impulse would carry the body sideways.
        rb.AddForceAtPosition(new Vector2(5, 0), new Vector2(1, 0), ForceMode2D.Impulse);
        host.Step(20);
        Assert.Equal(1f, rb.Transform.Position.X, 4);
        // Twenty steps of free fall are about 0.54 units, so 0.3 shows that only X is held.
        Assert.True(rb.Transform.Position.Y < -0.3f);
    }
}
