/*
 * Checks that a tall stack of simulated boxes stays tight and level, standing or carried along,
 * and that long frames do not let it run through a wall. BuildColumn makes the scene for both
 * tests. Mover shifts only the column's transform in Update, and the eggs must follow as its
 * children. When a FrontSensor touches a block it hands its egg to a second parent that does not
 * move, so the child lists of the two parents tell which eggs were stopped.
 */
using Kivora.Engine.Core;
using Kivora.Engine.Physics;
using Kivora.Tests.Core;
using Microsoft.Xna.Framework;
using Xunit;

namespace Kivora.Tests.Physics;

/// <summary>
/// The column the game is made of: 1 × 1 dynamic boxes with frozen rotation and x, children of one object that is
/// moved right by 5 units per second, standing on a ground of 1 × 1 static blocks.
/// </summary>
public class StackingTests
{
    private const int Eggs = 60;
    private const float Speed = 5f;

    private sealed class Mover : Behaviour
    {
        public bool Moving;
        protected override void Update()
        {
            if (Moving) Transform.Position += new Vector3(Speed * Time.deltaTime, 0, 0);
        }
    }

    /// <summary>Knocks its egg out of the column at a block, as the eggs' front sensors do.</summary>
    private sealed class FrontSensor : Behaviour
    {
        public GameObject Egg;
        public GameObject Parent;
        /// <summary>
        /// Set at the first hit. Enter and stay both lead to Hit, so without it the egg would be
        /// reparented at every further callback.
        /// </summary>
        public bool KnockedOut;

        protected override void OnTriggerEnter2D(Collider2D other) => Hit(other);
        protected override void OnTriggerStay2D(Collider2D other) => Hit(other);

        private void Hit(Collider2D other)
        {
            // The ground is tagged "BottomBlock" and the eggs "Egg", so neither knocks an egg out.
            if (KnockedOut || !other.CompareTag("Block")) return;
            KnockedOut = true;
            Egg.Transform.SetParent(Parent.Transform);
        }
    }

    private static Transform BuildColumn(bool moving, bool sensors, out GameObject parent, out HeadlessHost host)
    {
        // Locals, because a lambda cannot capture out parameters; they are copied to the out
        // parameter and the result after Start has run the callback.
        GameObject left = null;
        Transform column = null;
        host = TestHost.Start(_ =>
        {
            // Ground from x -5.5 to 59.5 with its top at y 0, long enough for the 35 units of the
            // longest run.
            for (int i = -5; i < 60; i++)
                PhysicsScene.StaticBox("ground", new Vector2(i, -0.5f), Vector2.One, "BottomBlock");
            left = new GameObject("Parent");
            var c = new GameObject("column");
            c.AddComponent<Mover>().Moving = moving;
            column = c.Transform;
            // Eggs are added from the bottom up and start exactly touching, so child i is the i-th
            // from below. The gap checks depend on this order.
            for (int i = 0; i < Eggs; i++)
            {
                var egg = PhysicsScene.DynamicBox("egg" + i, new Vector2(0, 0.5f + i), RigidbodyConstraints2D.FreezeRotation | RigidbodyConstraints2D.FreezePositionX);
                egg.GameObject.Tag = "Egg";
                egg.Transform.SetParent(column);
                if (!sensors) continue;
                var front = new GameObject("front");
                front.Transform.SetParent(egg.Transform);
                front.Transform.LocalPosition = new Vector3(0.55f, 0, 0);
                var box = front.AddComponent<BoxCollider2D>();
                box.isTrigger = true;
                // The sensor reaches x 0.65 from the egg's centre, 0.15 ahead of its front. At 0.8
                // tall it leaves 0.1 free above and below, so it does not catch a block that
                // belongs to the next row.
                box.size = new Vector2(0.2f, 0.8f);
                var s = front.AddComponent<FrontSensor>();
                s.Egg = egg.GameObject;
                s.Parent = left;
            }
        });
        parent = left;
        return column;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASixtyEggColumnNeitherSquashesNorJittersApartNorSinks(bool moving)
    {
        var column = BuildColumn(moving, sensors: false, out _, out var host);
        host.Step(300); // 5 s to settle
        var low = new float[Eggs];
        var high = new float[Eggs];
        // Opposite extremes, so the first sample replaces both.
        Array.Fill(low, float.MaxValue);
        Array.Fill(high, float.MinValue);
        float worstSink = 0f;
        for (int f = 0; f < 120; f++)
        {
            host.Step();
            for (int i = 0; i < Eggs; i++)
            {
                float y = column.GetChild(i).Position.Y;
                low[i] = Math.Min(low[i], y);
                high[i] = Math.Max(high[i], y);
            }
            // The lowest egg should rest at 0.5, half its height above the ground; a positive
            // value means that it has sunk.
            worstSink = Math.Max(worstSink, 0.5f - column.GetChild(0).Position.Y);
        }
        // Gaps are taken from the final frame, while bob is each egg's highest minus lowest
        // position over the 120 sampled frames.
        float minGap = float.MaxValue, maxGap = 0f, bob = 0f;
        for (int i = 1; i < Eggs; i++)
        {
            float gap = column.GetChild(i).Position.Y - column.GetChild(i - 1).Position.Y;
            minGap = Math.Min(minGap, gap);
            maxGap = Math.Max(maxGap, gap);
        }
        for (int i = 0; i < Eggs; i++) bob = Math.Max(bob, high[i] - low[i]);
        // Sixty eggs have 59 gaps. The mean catches a small squash in every contact that the
        // looser limit for a single gap would let pass.
        float meanGap = (column.GetChild(Eggs - 1).Position.Y - column.GetChild(0).Position.Y) / (Eggs - 1);

        Assert.InRange(meanGap, 0.99f, 1.005f);
        Assert.InRange(minGap, 0.98f, 1.005f);
        Assert.InRange(maxGap, 0.98f, 1.005f); // never apart
        Assert.InRange(worstSink, -0.005f, 0.005f);
        Assert.InRange(bob, 0f, 0.1f);
        for (int i = 0; i < Eggs; i++)
        {
            Assert.Equal(column.Position.X, column.GetChild(i).Position.X, 3);
            Assert.Equal(0f, column.GetChild(i).Rotation);
        }
        // 300 settling frames and 120 sampled ones at 5/60 each make 35 units.
        if (moving) Assert.Equal(420 * Speed / 60f, column.Position.X, 2);
        Assert.Equal(0, GameEngine.Current.ExceptionCount);
    }

    [Fact]
    public void AtTheCappedFrameTimeTheColumnCannotPassThroughAOneUnitWall()
    {
        var column = BuildColumn(moving: true, sensors: true, out var parent, out var host);
        const float wallLeft = 10f, wallTop = 5.5f;
        PhysicsScene.StaticBox("wall", new Vector2(wallLeft + 0.5f, wallTop / 2f), new Vector2(1f, wallTop), "Block");
        host.Step(120);
        // Every frame a one-second stall: each is simulated as the cap, so the column moves 0.25 per frame.
        host.FrameSeconds = 1f;
        float worstOverlap = 0f;
        for (int f = 0; f < 80; f++)
        {
            host.Step();
            // ChildCount is read anew each frame, since knocked-out eggs leave the column.
            for (int i = 0; i < column.ChildCount; i++)
            {
                var egg = column.GetChild(i).Position;
                // Width shared by the egg and the wall, negative while they are apart: an egg
                // centred at 9.6 ends at 10.1 and gives 0.1.
                float xOverlap = Math.Min(egg.X + 0.5f, wallLeft + 1f) - Math.Max(egg.X - 0.5f, wallLeft);
                float yOverlap = Math.Min(egg.Y + 0.5f, wallTop) - (egg.Y - 0.5f);
                // Eggs sliding over the wall's top may press into it slightly; up to 0.05 in
                // height is not counted as being in the wall.
                if (xOverlap > 0f && yOverlap > 0.05f) worstOverlap = Math.Max(worstOverlap, xOverlap);
            }
        }
        Assert.True(column.Position.X > wallLeft + 5f);
        // The eggs at the wall's height were knocked out in front of it; the rest went over the top.
        Assert.Equal(6, parent.Transform.ChildCount);
        // A sensor touches the wall once its egg's centre passes 9.35; the eggs must have stayed
        // between 9.4 and 9.65.
        for (int i = 0; i < parent.Transform.ChildCount; i++)
            Assert.InRange(parent.Transform.GetChild(i).Position.X, wallLeft - 0.6f, wallLeft - 0.35f);
        // An egg may reach into the wall by at most one capped frame's travel less its sensor's lead.
        Assert.InRange(worstOverlap, 0f, Speed * GameEngine.MaxFrameTime - 0.15f + 0.02f);
        // An egg lying on the ground has its centre at 0.5, so lower than 0.4 would mean it was
        // pushed into the ground.
        for (int i = 0; i < column.ChildCount; i++) Assert.True(column.GetChild(i).Position.Y > 0.4f);
        Assert.Equal(0, GameEngine.Current.ExceptionCount);
    }
}
