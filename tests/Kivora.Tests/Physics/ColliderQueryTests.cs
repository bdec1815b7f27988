/*
 * Checks what rays and point queries report while colliders are switched off, destroyed, turned,
 * made solid or laid over each other. Each test builds its objects in the callback given to
 * TestHost.Start, then asks the static Physics2D methods. Many queries come straight after a
 * change with no host.Step between, so the change itself must reach the physics world; steps are
 * run where a box has to move or a body count has to settle. NameBelow turns a downward ray into
 * one short string, so that several places can be compared in one assertion.
 */
using Kivora.Engine.Core;
using Kivora.Engine.Physics;
using Kivora.Tests.Core;
using Microsoft.Xna.Framework;
using Xunit;

namespace Kivora.Tests.Physics;

public class ColliderQueryTests
{
    [Fact]
    public void ADisabledColliderNeitherBlocksNorAnswersQueries()
    {
        GameObject ground = null;
        Rigidbody2D box = null;
        var host = TestHost.Start(_ =>
        {
            // Centred at y -1 and 1 tall, the ground has its top at -0.5, so a box 1 tall comes to
            // rest on it with its centre at 0.
            ground = PhysicsScene.StaticBox("ground", new Vector2(0, -1), new Vector2(10, 1), "BottomBlock");
            box = PhysicsScene.DynamicBox("box", new Vector2(0, 1), RigidbodyConstraints2D.FreezeRotation);
        });
        host.Step(60);
        Assert.Equal(0f, box.Transform.Position.Y, 1);
        var collider = ground.GetComponent<BoxCollider2D>();
        // At x 3 the probe and the rays are clear of the box, which stays around x 0, so only the
        // ground can answer.
        var probe = new Vector2(3, -1);
        Assert.True(Physics2D.Raycast(new Vector2(3, 2), new Vector2(0, -1), 5f));
        Assert.Same(collider, Physics2D.OverlapPoint(probe));

        collider.enabled = false;
        Assert.False(Physics2D.Raycast(new Vector2(3, 2), new Vector2(0, -1), 5f));
        Assert.Null(Physics2D.OverlapPoint(probe));
        // The box has been lying still, so it must also start to move again once its support is
        // gone.
        host.Step(40);
        Assert.True(box.Transform.Position.Y < -1f); // fell through

        collider.enabled = true;
        Assert.Same(collider, Physics2D.Raycast(new Vector2(3, 2), new Vector2(0, -1), 5f).Collider);

        // The same check through the whole object: its collider stays enabled, yet must vanish
        // from queries while the object is inactive.
        ground.SetActive(false);
        Assert.False(Physics2D.Raycast(new Vector2(3, 2), new Vector2(0, -1), 5f));
        ground.SetActive(true);
        Assert.True(Physics2D.Raycast(new Vector2(3, 2), new Vector2(0, -1), 5f));
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Fact]
    public void ATriggerLetsBodiesThroughAndCanBeSwitchedToSolid()
    {
        BoxCollider2D floor = null;
        Rigidbody2D box = null;
        var host = TestHost.Start(_ =>
        {
            floor = PhysicsScene.StaticBox("floor", new Vector2(0, -1), new Vector2(10, 1), trigger: true).GetComponent<BoxCollider2D>();
            box = PhysicsScene.DynamicBox("box", new Vector2(0, 3), RigidbodyConstraints2D.FreezeRotation);
            // The lower ground has its top at -5.5, so a box that passes the trigger rests at -5;
            // one that the floor holds rests at 0.
            PhysicsScene.StaticBox("ground", new Vector2(0, -6), new Vector2(10, 1));
        });
        host.Step(90);
        Assert.Equal(-5f, box.Transform.Position.Y, 1);
        floor.isTrigger = false;
        box.Transform.Position = new Vector3(0, 3, 0);
        // Clears any speed left from the first landing, so the second fall starts from rest.
        box.velocity = Vector2.Zero;
        host.Step(90);
        Assert.Equal(0f, box.Transform.Position.Y, 1);
    }

    /// <summary>
    /// The boxes span x -1.5 to -0.5, 0.5 to 1.5 and 4.5 to 5.5. From -10 the first edge is
    /// therefore 8.5 away; from -0.2 it is 0.7 to the right and 0.3 to the left.
    /// </summary>
    [Theory]
    // origin x, direction x, distance, expected name (null: no hit), expected distance
    [InlineData(-10f, 1f, 20f, "trigger", 8.5f)]   // the nearest, a trigger, hides the solid behind it
    [InlineData(-10f, 1f, 8f, null, 0f)]           // out of reach
    [InlineData(-0.2f, 1f, 20f, "solid", 0.7f)]    // past the trigger
    [InlineData(-0.2f, -1f, 20f, "trigger", 0.3f)] // backwards
    [InlineData(1.2f, -1f, 20f, "solid", 0f)]      // starts inside: distance 0
    [InlineData(-1.2f, 1f, 0.1f, "trigger", 0f)]   // starts inside a trigger
    [InlineData(10f, 1f, 20f, null, 0f)]
    [InlineData(-10f, 1f, float.PositiveInfinity, "trigger", 8.5f)]
    [InlineData(-10f, 1f, float.NaN, null, 0f)]
    public void ARayReportsTheNearestColliderTriggersIncluded(float ox, float dx, float distance, string expected, float expectedDistance)
    {
        TestHost.Start(_ =>
        {
            PhysicsScene.StaticBox("trigger", new Vector2(-1, 0), new Vector2(1, 1), trigger: true);
            PhysicsScene.StaticBox("solid", new Vector2(1, 0), new Vector2(1, 1));
            PhysicsScene.StaticBox("far", new Vector2(5, 0), new Vector2(1, 1));
        });
        // The direction is 3 long on purpose: expected distances are in world units, so its length
        // must not scale the result. No step has run, so new colliders must be found at once.
        var hit = Physics2D.Raycast(new Vector2(ox, 0.2f), new Vector2(dx * 3f, 0f), distance);
        if (expected == null)
        {
            Assert.False(hit);
            return;
        }
        Assert.True(hit);
        Assert.Equal(expected, hit.Collider.Name);
        Assert.Equal(expectedDistance, hit.Distance, 3);
    }

    [Fact]
    public void APointOverlapFillsABufferOfOne()
    {
        TestHost.Start(_ =>
        {
            // This box spans x -1 to 1 and the next one -0.5 to 1.5: x 1.2 lies in b alone, x 0.2
            // in both.
            PhysicsScene.StaticBox("a", new Vector2(0, 0), new Vector2(2, 2), "Block");
            PhysicsScene.StaticBox("b", new Vector2(0.5f, 0), new Vector2(2, 2), "Block", trigger: true);
        });
        var buffer = new Collider2D[1];
        Assert.Equal(1, Physics2D.OverlapPointNonAlloc(new Vector2(1.2f, 0), buffer));
        Assert.Equal("b", buffer[0].Name);
        // Two colliders match but only one fits, so the count is what was stored, not what was
        // found. Which of them is stored is left open; both carry the tag "Block".
        Assert.Equal(1, Physics2D.OverlapPointNonAlloc(new Vector2(0.2f, 0), buffer));
        Assert.Equal("Block", buffer[0].Tag);
        var two = new Collider2D[2];
        Assert.Equal(2, Physics2D.OverlapPointNonAlloc(new Vector2(0.2f, 0), two));
        Assert.Equal(0, Physics2D.OverlapPointNonAlloc(new Vector2(5f, 0), buffer));
        // The point lies in both boxes, yet a buffer with no room gives 0 and no exception.
        Assert.Equal(0, Physics2D.OverlapPointNonAlloc(new Vector2(0, 0), Array.Empty<Collider2D>()));
    }

    private static string NameBelow(float x)
    {
        var hit = Physics2D.Raycast(new Vector2(x, 5), new Vector2(0, -1), 10f);
        return hit ? hit.Collider.Name + "@" + hit.Distance.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) : null;
    }

    [Fact]
    public void StaticCollidersShareABodyPerSquareAndEachAnswersForItselfAsTheyComeAndGo()
    {
        GameObject a = null, b = null, turned = null;
        var host = TestHost.Start(_ =>
        {
            a = PhysicsScene.StaticBox("a", new Vector2(0, 0), Vector2.One);
            b = PhysicsScene.StaticBox("b", new Vector2(-3, 0), Vector2.One, trigger: true); // in the square to the left
            // Turned a quarter and offset: its box lies 3 wide and 1 tall, centred at (10, 1).
            turned = PhysicsScene.StaticBox("turned", new Vector2(10, 0), new Vector2(1, 3));
            // The quarter turn also carries the offset (1, 0) round to (0, 1), which is what lifts
            // the box to y 1.
            turned.Transform.Rotation = 90f;
            turned.GetComponent<BoxCollider2D>().offset = new Vector2(1, 0);
            PhysicsScene.DynamicBox("box", new Vector2(20, 0));
        });
        host.Step();
        Assert.Equal(3, host.Engine.Physics.BodyCount); // one per square with static colliders, one for the box
        // The turned box spans x 8.5 to 11.5 with its top at 1.5: the ray at 8.7 travels 3.5 and
        // the one at 11.7 misses.
        Assert.Equal(new[] { "a@4.50", "b@4.50", "turned@3.50", null }, new[] { NameBelow(0), NameBelow(-3), NameBelow(8.7f), NameBelow(11.7f) });

        b.GetComponent<BoxCollider2D>().enabled = false;
        Component.Destroy(a);
        host.Step();
        // One body is still held by "turned", which shares its square with the destroyed "a"; the
        // other is the dynamic box's. The square of "b" has emptied.
        Assert.Equal(2, host.Engine.Physics.BodyCount); // a square's body goes with its last fixture
        Assert.Equal(new[] { null, null, "turned@3.50" }, new[] { NameBelow(0), NameBelow(-3), NameBelow(8.7f) });
        // Its square lost its body above, so enabling the collider has to make one again before
        // the next ray, without a step.
        b.GetComponent<BoxCollider2D>().enabled = true;
        Assert.Equal("b@4.50", NameBelow(-3));

        Component.Destroy(b);
        Component.Destroy(turned);
        host.Step();
        Assert.Equal(1, host.Engine.Physics.BodyCount);
        // Added after start-up, into a square that has just been emptied.
        PhysicsScene.StaticBox("c", new Vector2(0, 0), Vector2.One);
        Assert.Equal("c@4.50", NameBelow(0));
        Assert.Equal(0, host.Engine.ExceptionCount);
    }
}
