/*
 * Checks when trigger and collision callbacks arrive, which objects get them, and what a handler
 * may do to the scene while they are being delivered. The nested behaviours either count callbacks
 * or change the scene from inside one; a test attaches them to a body or its child, steps the host
 * and reads their fields afterwards. Two of them count in static fields, which their test sets to
 * zero first. The last test compares a fast body with and without continuous collision.
 */
using Kivora.Engine.Core;
using Kivora.Engine.Physics;
using Kivora.Tests.Core;
using Microsoft.Xna.Framework;
using Xunit;

namespace Kivora.Tests.Physics;

public class ContactTests
{
    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// EnterStep is -1 until the first enter, so StaysAfterEnter leaves out any stay that came
        /// too early; the two stay counts are equal only if there was none.
        /// </summary>
        public int Enters, Stays, Collisions, EnterStep = -1, StaysAfterEnter;
        public string LastOther;
        /// <summary>
        /// Starts true and is only narrowed with &amp;=, so a single mismatch in any collision
        /// leaves it false.
        /// </summary>
        public bool PoseWrittenBack = true;

        protected override void OnTriggerEnter2D(Collider2D other)
        {
            Enters++;
            LastOther = other.Name;
            EnterStep = GameEngine.Current.Physics.StepCount;
        }

        protected override void OnTriggerStay2D(Collider2D other)
        {
            Stays++;
            if (EnterStep >= 0) StaysAfterEnter++;
        }

        protected override void OnCollisionEnter2D(Collision2D collision)
        {
            Collisions++;
            LastOther = collision.GameObject.Name;
            // Null when the probe sits on a child object without a body of its own; the pose check
            // is then left out.
            var rb = GetComponent<Rigidbody2D>();
            // Compared exactly: the body's new position must already be in the transform when
            // handlers run.
            if (rb != null) PoseWrittenBack &= rb.position.Y == Transform.Position.Y;
        }
    }

    [Fact]
    public void TriggerBeginsOnceLastsEveryStepAndCollisionBeginsOnce()
    {
        Probe probe = null;
        var host = TestHost.Start(_ =>
        {
            PhysicsScene.StaticBox("ground", new Vector2(0, -1), new Vector2(10, 1));
            // The zone spans y -2 to 2, so the box starts inside it; the enter has to come from
            // overlap and not from crossing an edge.
            PhysicsScene.StaticBox("zone", new Vector2(0, 0), new Vector2(4, 4), "Zone", trigger: true);
            var rb = PhysicsScene.DynamicBox("box", new Vector2(0, 0.3f), RigidbodyConstraints2D.FreezeRotation);
            probe = rb.GameObject.AddComponent<Probe>();
        });
        host.Step(60);
        Assert.Equal(1, probe.Enters);
        Assert.Equal(1, probe.Collisions);
        Assert.True(probe.PoseWrittenBack);
        int stepsSinceEnter = host.Engine.Physics.StepCount - probe.EnterStep;
        // One stay for each step counted since the enter: a skipped or doubled stay would break
        // the equality.
        Assert.Equal(stepsSinceEnter, probe.StaysAfterEnter);
        Assert.Equal(probe.Stays, probe.StaysAfterEnter);

        // Lifted out of the zone, the stays stop; back in, it begins again.
        probe.Transform.Position = new Vector3(0, 10, 0);
        // Without gravity the box stays at y 10 instead of falling back into the zone.
        probe.GetComponent<Rigidbody2D>().gravityScale = 0f;
        // Lets the contact end before the count is taken, so the next three steps must add
        // nothing.
        host.Step(3);
        int stays = probe.Stays;
        host.Step(3);
        Assert.Equal(stays, probe.Stays);
        probe.Transform.Position = new Vector3(0, 0.3f, 0);
        host.Step(2);
        Assert.Equal(2, probe.Enters);
    }

    /// <summary>
    /// Does within one collision callback the things that can upset a running contact pass: it
    /// destroys the object it hit, creates a new body, switches a collider off and moves itself.
    /// </summary>
    private sealed class Demolisher : Behaviour
    {
        public GameObject Made;
        protected override void OnCollisionEnter2D(Collision2D collision)
        {
            Destroy(collision.GameObject);
            Made = new GameObject("made");
            Made.Transform.Position = new Vector3(20, 0, 0);
            Made.AddComponent<BoxCollider2D>();
            Made.AddComponent<Rigidbody2D>();
            collision.OtherCollider.enabled = false;
            Transform.Position += new Vector3(0, 0.5f, 0);
        }
    }

    [Fact]
    public void HandlersMayDestroyCreateMoveAndSwitchOffObjects()
    {
        Demolisher d = null;
        var host = TestHost.Start(_ =>
        {
            PhysicsScene.StaticBox("crate", new Vector2(0, -1), new Vector2(2, 1));
            // The box's bottom is at -0.55 and the crate's top at -0.5, so they overlap from the
            // start and the handler runs within the first steps.
            d = PhysicsScene.DynamicBox("bomb", new Vector2(0, -0.05f)).GameObject.AddComponent<Demolisher>();
        });
        host.Step(3);
        Assert.Equal(0, host.Engine.ExceptionCount);
        Assert.Null(GameObject.Find("crate"));
        Assert.NotNull(d.Made);
        // Taken after the handler has run; the new object is far from the others at x 20, so a
        // further fall proves that its body was really added.
        float y = d.Made.Transform.Position.Y;
        host.Step(10);
        Assert.True(d.Made.Transform.Position.Y < y); // the new body simulates
        Assert.Equal(0, host.Engine.Physics.TouchingPairCount);
    }

    [Fact]
    public void AContactOfAChildColliderReachesItsObjectAndItsBodysObject()
    {
        Probe onBody = null, onSensor = null;
        var host = TestHost.Start(_ =>
        {
            // The wall's left edge is at 0.55. The egg's own box ends at 0.5 and misses it by
            // 0.05, while the sensor reaches from 0.35 to 0.65 and overlaps it by 0.1.
            PhysicsScene.StaticBox("wall", new Vector2(1.05f, 0), new Vector2(1, 1), "Block"); // overlaps the sensor only
            var egg = PhysicsScene.DynamicBox("egg", Vector2.Zero, RigidbodyConstraints2D.FreezeRotation, 0f);
            onBody = egg.GameObject.AddComponent<Probe>();
            var front = new GameObject("front");
            front.Transform.SetParent(egg.Transform);
            front.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
            var sensor = front.AddComponent<BoxCollider2D>();
            sensor.isTrigger = true;
            sensor.size = new Vector2(0.3f, 0.3f);
            onSensor = front.AddComponent<Probe>();
        });
        host.Step();
        var sensorCollider = GameObject.Find("front").GetComponent<BoxCollider2D>();
        Assert.Same(onBody.GetComponent<Rigidbody2D>(), sensorCollider.AttachedRigidbody);
        // One enter, although the sensor also overlaps the egg's own box: colliders of the same
        // body do not report each other.
        Assert.Equal(1, onSensor.Enters);
        Assert.Equal(1, onBody.Enters);
        Assert.Equal("wall", onBody.LastOther);
        Assert.Equal(0, onBody.Collisions);
    }

    /// <summary>
    /// The first instance to be told takes the collider and disables it. The counter is static so
    /// that it sums over the three eggs.
    /// </summary>
    private sealed class TakesPerfect : Behaviour
    {
        public static int Taken;
        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (!other.CompareTag("Perfect")) return;
            Taken++;
            other.enabled = false;
        }
    }

    /// <summary>
    /// Deactivates its own object instead of the other one, so it covers the opposite side of a
    /// pair.
    /// </summary>
    private sealed class LeavesOnTouch : Behaviour
    {
        public static int Touched;
        protected override void OnTriggerEnter2D(Collider2D other)
        {
            Touched++;
            GameObject.SetActive(false);
        }
    }

    [Fact]
    public void APairWhoseColliderAnEarlierHandlerSwitchedOffIsSkipped()
    {
        // Static fields outlive a test, so both counters start from zero here.
        TakesPerfect.Taken = 0;
        LeavesOnTouch.Touched = 0;
        var host = TestHost.Start(_ =>
        {
            PhysicsScene.StaticBox("perfect", new Vector2(0, 0), new Vector2(4, 1), "Perfect", trigger: true);
            // The eggs stand at x -1, 0 and 1, all inside the trigger's span of -2 to 2, so their
            // three pairs begin in the same step and two must be dropped.
            for (int i = 0; i < 3; i++)
                PhysicsScene.DynamicBox("egg" + i, new Vector2(i - 1, 0), RigidbodyConstraints2D.FreezeRotation, 0f).GameObject.AddComponent<TakesPerfect>();
            // A body that leaves when touched: its later pairs are skipped as well.
            PhysicsScene.StaticBox("zone", new Vector2(10, 0), new Vector2(4, 1), trigger: true);
            var leaver = PhysicsScene.DynamicBox("leaver", new Vector2(10, 0), RigidbodyConstraints2D.FreezeRotation, 0f);
            leaver.GameObject.AddComponent<LeavesOnTouch>();
            // Overlaps the leaver together with "zone"; whichever pair comes first, the other must
            // not be delivered.
            PhysicsScene.StaticBox("zone2", new Vector2(10, 0.2f), new Vector2(4, 1), trigger: true);
        });
        host.Step(5);
        Assert.Equal(1, TakesPerfect.Taken);
        Assert.Equal(1, LeavesOnTouch.Touched);
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AContinuousBodyStopsAtAThinWallButNotAtATriggerBeforeIt(bool continuous)
    {
        Rigidbody2D shot = null;
        var host = TestHost.Start(_ =>
        {
            PhysicsScene.StaticBox("veil", new Vector2(3, 0), new Vector2(0.2f, 2), trigger: true);
            PhysicsScene.StaticBox("wall", new Vector2(6, 0), new Vector2(0.2f, 2));
            shot = PhysicsScene.DynamicBox("shot", Vector2.Zero, RigidbodyConstraints2D.FreezeRotation, 0f);
            shot.GetComponent<BoxCollider2D>().size = new Vector2(0.2f, 0.2f);
            shot.continuous = continuous;
            // The wall spans 5.9 to 6.1, so a shot 0.2 wide touches it with its centre between 5.8
            // and 6.2. Plain steps land at 5.0 and then 6.67 and jump over that range; a
            // continuous body is held near 5.8.
            shot.velocity = new Vector2(100f, 0f); // 1.67 units per step
        });
        host.Step(10);
        if (continuous) Assert.InRange(shot.Transform.Position.X, 5.6f, 5.9f);
        else Assert.True(shot.Transform.Position.X > 6.2f); // what continuous collision is for
    }
}
