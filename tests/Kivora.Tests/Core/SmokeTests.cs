/*
 * Runs one small scene through scene building, falling, triggers and raycasts as a quick check
 * that the engine's parts work together. The box starts at y = 3, passes through the star and
 * lands on the ground, while Probe on the box counts updates and trigger entries.
 */
using Kivora.Engine.Core;
using Kivora.Engine.Physics;
using Microsoft.Xna.Framework;
using Xunit;

namespace Kivora.Tests.Core;

public class SmokeTests
{
    private sealed class Probe : Behaviour
    {
        public int Updates;
        public int Triggers;
        protected override void Update() => Updates++;
        protected override void OnTriggerEnter2D(Collider2D other) => Triggers++;
    }

    [Fact]
    public void BoxFallsOntoGroundAndRayFindsIt()
    {
        var host = new HeadlessHost();
        GameObject box = null;
        host.AddScene("s", _ =>
        {
            var ground = new GameObject("ground") { Tag = "BottomBlock" };
            ground.Transform.Position = new Vector3(0, -1, 0);
            ground.AddComponent<BoxCollider2D>().size = new Vector2(20, 1);
            box = new GameObject("box");
            box.Transform.Position = new Vector3(0, 3, 0);
            box.AddComponent<BoxCollider2D>();
            box.AddComponent<Rigidbody2D>().constraints = RigidbodyConstraints2D.FreezeRotation;
            box.AddComponent<Probe>();
            var star = new GameObject("star") { Tag = "Star" };
            star.Transform.Position = new Vector3(0, 1.5f, 0);
            star.AddComponent<BoxCollider2D>().isTrigger = true;
        });
        host.Start();
        host.Step(120);
        // The ground's top is at -0.5 and the box is one unit high, so it rests at 0.
        Assert.InRange(box.Transform.Position.Y, -0.1f, 0.1f);
        Assert.Equal(120, box.GetComponent<Probe>().Updates);
        Assert.Equal(1, box.GetComponent<Probe>().Triggers);
        // Starts below the box and already inside the ground, which spans -1.5 to -0.5; a ray
        // reports the collider it starts in.
        var hit = Physics2D.Raycast(new Vector2(0, -0.6f), new Vector2(0, -1), 0.5f);
        Assert.True(hit);
        Assert.Equal("BottomBlock", hit.Tag);
        var inside = Physics2D.Raycast(new Vector2(0, 0f), new Vector2(0, -1), 0.5f);
        Assert.Equal("box", inside.Collider.Name);
        Assert.Equal(0, host.Engine.ExceptionCount);
    }
}
