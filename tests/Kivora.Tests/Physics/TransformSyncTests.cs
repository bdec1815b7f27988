/*
 * Checks that colliders and bodies follow changes made to transforms: moving, scaling, resizing
 * and reparenting, on static objects, on bodies and on children of bodies. Each test changes a
 * transform and then looks for the shape with a downward ray or reads the body's position. Some
 * changes are queried at once and others after a step.
 */
using Kivora.Engine.Core;
using Kivora.Engine.Physics;
using Kivora.Tests.Core;
using Microsoft.Xna.Framework;
using Xunit;

namespace Kivora.Tests.Physics;

public class TransformSyncTests
{
    /// <summary>
    /// True only if the named collider is the first one below y 5; another one lying above it gives
    /// false as well.
    /// </summary>
    private static bool RayDownHits(float x, string name)
    {
        var hit = Physics2D.Raycast(new Vector2(x, 5), new Vector2(0, -1), 10f);
        return hit && hit.Collider.Name == name;
    }

    [Fact]
    public void AStaticColliderMovedByItsTransformIsFoundAtItsNewPlace()
    {
        GameObject block = null, platform = null;
        var host = TestHost.Start(_ =>
        {
            block = PhysicsScene.StaticBox("block", Vector2.Zero, Vector2.One);
            platform = new GameObject("platform");
            var step = PhysicsScene.StaticBox("step", new Vector2(10, 0), Vector2.One);
            step.Transform.SetParent(platform.Transform);
        });
        host.Step();
        Assert.True(RayDownHits(0, "block"));
        block.Transform.Position = new Vector3(3, 0, 0);
        Assert.False(RayDownHits(0, "block")); // no step needed in between
        Assert.True(RayDownHits(3, "block"));

        // The child stood at world x 10 with its parent at 0, so it must now be at 6.
        platform.Transform.Position = new Vector3(-4, 0, 0); // the child collider goes with its parent
        host.Step();
        Assert.False(RayDownHits(10, "step"));
        Assert.True(RayDownHits(6, "step"));

        // The scale makes the unit box 4 wide around x 3, from 1 to 5; both rays fall just inside
        // its ends.
        block.Transform.LocalScale = new Vector3(4, 1, 1);
        Assert.True(RayDownHits(4.9f, "block"));
        Assert.True(RayDownHits(1.1f, "block"));
        // Size and scale multiply: 0.5 × 4 is 2 wide, from 2 to 4, so 4.9 now misses and 3.9 still
        // hits.
        block.GetComponent<BoxCollider2D>().size = new Vector2(0.5f, 1);
        Assert.False(RayDownHits(4.9f, "block"));
        Assert.True(RayDownHits(3.9f, "block"));
    }

    [Fact]
    public void ADynamicBodyThatIsAChildOfAMovingObjectMovesWithIt()
    {
        GameObject column = null;
        Rigidbody2D rider = null, joiner = null;
        var host = TestHost.Start(_ =>
        {
            PhysicsScene.StaticBox("ground", new Vector2(0, -1), new Vector2(200, 1));
            column = new GameObject("column");
            // The frozen x keeps the simulation from moving the rider sideways; its parent's
            // movement must still carry it.
            rider = PhysicsScene.DynamicBox("rider", new Vector2(0, 0), RigidbodyConstraints2D.FreezeRotation | RigidbodyConstraints2D.FreezePositionX);
            rider.Transform.SetParent(column.Transform);
            joiner = PhysicsScene.DynamicBox("joiner", new Vector2(2, 3), RigidbodyConstraints2D.FreezeRotation | RigidbodyConstraints2D.FreezePositionX);
        });
        // Sixty moves of 5/60 add up to 5 units.
        for (int i = 0; i < 60; i++)
        {
            column.Transform.Position += new Vector3(5f / 60f, 0, 0);
            host.Step();
        }
        Assert.Equal(5f, rider.Transform.Position.X, 3);
        // A local x of 0 shows that the parent's movement was applied once, and not a second time
        // through the body.
        Assert.Equal(0f, rider.Transform.LocalPosition.X, 3);
        Assert.Equal(0f, rider.Transform.Position.Y, 1); // on the ground, not dragged into it
        // Not a child yet, so it must not have moved sideways.
        Assert.Equal(2f, joiner.Transform.Position.X, 3);

        joiner.Transform.SetParent(column.Transform); // keeps its world place, then rides along
        for (int i = 0; i < 60; i++)
        {
            column.Transform.Position += new Vector3(5f / 60f, 0, 0);
            host.Step();
        }
        Assert.Equal(10f, rider.Transform.Position.X, 3);
        // Joined at x 2 and then carried 5 further, while the rider goes from 5 to 10.
        Assert.Equal(7f, joiner.Transform.Position.X, 3);
        Assert.Equal(0f, joiner.Transform.Position.Y, 1);
    }

    [Fact]
    public void ReparentingAColliderMovesItOntoTheBodyAboveIt()
    {
        GameObject hat = null;
        Rigidbody2D body = null;
        var host = TestHost.Start(_ =>
        {
            hat = PhysicsScene.StaticBox("hat", new Vector2(0, 5), Vector2.One);
            body = PhysicsScene.DynamicBox("body", new Vector2(0, 3), gravityScale: 0f);
        });
        host.Step();
        var collider = hat.GetComponent<BoxCollider2D>();
        // A static collider reports no rigidbody, although the physics world holds it on a shared
        // one.
        Assert.Null(collider.AttachedRigidbody);

        hat.Transform.SetParent(body.Transform);
        body.velocity = new Vector2(0, -3);
        // Twenty steps are a third of a second, so at -3 the body sinks by 1 and takes the hat
        // from 5 to 4.
        host.Step(20);
        Assert.Same(body, collider.AttachedRigidbody);
        Assert.Equal(4f, hat.Transform.Position.Y, 2);
        Assert.True(RayDownHits(0, "hat"));
        var hit = Physics2D.Raycast(new Vector2(0, 10), new Vector2(0, -1), 20f);
        // The hat's top is then at 4.5, so the ray from y 10 travels 5.5: the shape has moved
        // along with the transform.
        Assert.Equal(10f - 4.5f, hit.Distance, 2);

        hat.Transform.SetParent(null);
        // The body goes on sinking during these steps; the hat must stay at 4, so the distance
        // below is unchanged.
        host.Step(20);
        Assert.Null(collider.AttachedRigidbody);
        hit = Physics2D.Raycast(new Vector2(0, 10), new Vector2(0, -1), 20f);
        Assert.Equal("hat", hit.Collider.Name);
        Assert.Equal(10f - 4.5f, hit.Distance, 2); // left behind, static again
    }

    [Fact]
    public void AChildColliderMovedOnItsBodyMovesItsShape()
    {
        GameObject front = null;
        var host = TestHost.Start(_ =>
        {
            // Without gravity the egg stays at the origin, so the child's local x is also its
            // world x.
            var egg = PhysicsScene.DynamicBox("egg", Vector2.Zero, RigidbodyConstraints2D.FreezeRotation, 0f);
            front = new GameObject("front");
            front.Transform.SetParent(egg.Transform);
            front.Transform.LocalPosition = new Vector3(2, 0, 0);
            front.AddComponent<BoxCollider2D>().isTrigger = true;
        });
        host.Step();
        Assert.True(RayDownHits(2, "front"));
        // Only the child moves and its body does not, so the shape has to be placed anew on the
        // body.
        front.Transform.LocalPosition = new Vector3(-2, 0, 0);
        host.Step();
        Assert.False(RayDownHits(2, "front"));
        Assert.True(RayDownHits(-2, "front"));
    }
}
