/*
 * Fixes the rules of a single engine frame: how much time a long frame may simulate, how
 * exceptions are contained, and in which order the phases run. Each test builds small probe
 * behaviours through TestHost, steps the engine, and reads their counts or the shared order list.
 * The stall test calls Engine.Step directly, because it needs one frame of a chosen length.
 */
using Kivora.Engine.Core;
using Kivora.Engine.Physics;
using Microsoft.Xna.Framework;
using Xunit;

namespace Kivora.Tests.Core;

public class FrameTests
{
    private sealed class Counter : Behaviour
    {
        public int Updates, Fixed, Lates;
        protected override void Update() => Updates++;
        protected override void FixedUpdate() => Fixed++;
        protected override void LateUpdate() => Lates++;
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("update failed");
    }

    private sealed class ThrowsInStart : Behaviour
    {
        public int Updates;
        protected override void Start() => throw new InvalidOperationException("start failed");
        protected override void Update() => Updates++;
    }

    [Fact]
    public void AStallIsSimulatedAsNoLongerThanTheFrameTimeCap()
    {
        Counter counter = null;
        Rigidbody2D body = null;
        var host = TestHost.Start(_ =>
        {
            counter = new GameObject("c").AddComponent<Counter>();
            var box = new GameObject("box");
            box.AddComponent<BoxCollider2D>();
            body = box.AddComponent<Rigidbody2D>();
            // Without gravity, and with nothing to hit, the box moves at a constant 100 units a
            // second, so its distance measures the simulated time.
            body.gravityScale = 0f;
            body.velocity = new Vector2(100f, 0f);
        });
        host.Step();
        float t0 = Time.time, real0 = Time.realtimeSinceStartup, x0 = body.Transform.Position.X;
        int fixed0 = counter.Fixed;

        host.Engine.Step(1f);

        float cap = GameEngine.MaxFrameTime;
        Assert.Equal(t0 + cap, Time.time, 5);
        Assert.Equal(cap, Time.deltaTime, 5);
        Assert.Equal(cap, Time.unscaledDeltaTime, 5);
        // Only game time is capped; the real-time clock must advance by the whole second.
        Assert.Equal(real0 + 1f, Time.realtimeSinceStartup, 4);
        int steps = counter.Fixed - fixed0;
        // At least one fixed step must run, but no more than the cap can hold, rounded up for a
        // remainder carried over from earlier frames.
        Assert.InRange(steps, 1, (int)MathF.Ceiling(cap / GameEngine.FixedStep));
        // Each fixed step moves the body by FixedStep * 100, so three steps would give 3 *
        // FixedStep * 100. This ties the physics to the same number of steps that FixedUpdate saw.
        Assert.Equal(steps * GameEngine.FixedStep * 100f, body.Transform.Position.X - x0, 2);
        Assert.InRange(body.Transform.Position.X - x0, 0f, 100f * (cap + GameEngine.FixedStep));
    }

    [Fact]
    public void AnExceptionInOneComponentIsLoggedAndCountedAndTheOthersStillRun()
    {
        using var log = new TestHost.LogCapture();
        Counter before = null, after = null;
        ThrowsInStart badStart = null;
        var host = TestHost.Start(_ =>
        {
            // The two counters are created on either side of the failing objects, so the test
            // shows that those before and after them both keep running.
            before = new GameObject("before").AddComponent<Counter>();
            new GameObject("bad").AddComponent<Thrower>();
            badStart = new GameObject("badStart").AddComponent<ThrowsInStart>();
            after = new GameObject("after").AddComponent<Counter>();
        });
        host.Step(5);
        Assert.Equal(5, before.Updates);
        Assert.Equal(5, after.Updates);
        Assert.Equal(5, after.Lates);
        Assert.Equal(5, badStart.Updates); // a failed start step still counts as started
        // Thrower fails in each of the 5 frames, while the failing Start runs once and isn't tried
        // again.
        Assert.Equal(5 + 1, host.Engine.ExceptionCount);
        Assert.True(log.Any("Thrower.Update on 'bad'"));
        Assert.True(log.Any("update failed"));
        Assert.True(log.Any("ThrowsInStart.Start on 'badStart'"));
    }

    [Fact]
    public void OneFrameRunsFixedStepsThenUpdateThenLateUpdate()
    {
        var order = new List<string>();
        var host = TestHost.Start(_ => new GameObject("o").AddComponent<OrderProbe>().Order = order);
        host.Step();
        // The first frame also runs Start, which launches Loop, so its entries are dropped and
        // only an ordinary frame is compared.
        order.Clear();
        host.Step();
        Assert.Equal(new[] { "fixed", "update", "coroutine", "late", "end of frame" }, order);
    }

    private sealed class OrderProbe : Behaviour
    {
        public List<string> Order;
        protected override void Start() => StartCoroutine(Loop());
        protected override void FixedUpdate() => Order.Add("fixed");
        protected override void Update() => Order.Add("update");
        protected override void LateUpdate() => Order.Add("late");

        private System.Collections.IEnumerator Loop()
        {
            while (true)
            {
                // Resumes between Update and LateUpdate of a frame. The wait below then resumes
                // after LateUpdate, so one pass of the loop marks two points of the same frame.
                yield return null;
                Order.Add("coroutine");
                yield return WaitForEndOfFrame.Instance;
                Order.Add("end of frame");
            }
        }
    }
}
