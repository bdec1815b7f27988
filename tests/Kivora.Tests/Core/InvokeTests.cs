/*
 * Checks calls scheduled by method name on a Behaviour and run by the engine after a delay. Make
 * starts a host with one Caller and steps it once; each test then schedules calls, steps frames
 * and compares that Caller's own Calls list.
 */
using Kivora.Engine.Core;
using Xunit;

namespace Kivora.Tests.Core;

public class InvokeTests
{
    private sealed class Caller : Behaviour
    {
        public readonly List<string> Calls = new();
        private void Fire() => Calls.Add("Fire@" + Time.frameCount);
        public void Other() => Calls.Add("Other");
        private void Boom() => throw new InvalidOperationException("invoked boom");
    }

    private static Caller Make(out HeadlessHost host)
    {
        Caller c = null;
        host = TestHost.Start(_ => c = new GameObject("caller").AddComponent<Caller>());
        host.Step();
        return c;
    }

    [Fact]
    public void ADelayedCallByNameRunsOnceAfterItsScaledDelay()
    {
        var c = Make(out var host);
        c.Invoke("Fire", 0.5f);
        Assert.True(c.IsInvoking("Fire"));
        Time.timeScale = 0f;
        host.Step(60);
        // Sixty frames at time scale 0 add nothing to the delay, which is counted in scaled time.
        Assert.Empty(c.Calls);
        Time.timeScale = 1f;
        // At 60 steps a second, 0.5 seconds is 30 steps: 29 are too few and 31 are enough, with a
        // step of room each way for rounding.
        host.Step(29);
        Assert.Empty(c.Calls);
        host.Step(2);
        Assert.Single(c.Calls);
        Assert.False(c.IsInvoking("Fire"));
        host.Step(60);
        Assert.Single(c.Calls);
    }

    [Fact]
    public void CancelledCallsAndCallsOfDestroyedObjectsNeverRun()
    {
        using var log = new TestHost.LogCapture();
        var c = Make(out var host);
        c.Invoke("Fire", 0.1f);
        c.Invoke("Other", 0.1f);
        c.CancelInvoke("Fire");
        host.Step(10);
        Assert.Equal(new[] { "Other" }, c.Calls);

        c.Invoke("Fire", 0.1f);
        c.Invoke("Other", 0.1f);
        c.CancelInvoke();
        host.Step(10);
        Assert.Equal(new[] { "Other" }, c.Calls);

        c.Invoke("Fire", 0.1f);
        Component.Destroy(c.GameObject);
        host.Step(10);
        Assert.Equal(new[] { "Other" }, c.Calls);
        // The call must leave the queue with its object, not just be skipped when due.
        Assert.Equal(0, host.Engine.Invokes.PendingCount);

        var d = new GameObject("d").AddComponent<Caller>();
        d.Invoke("NoSuchMethod", 0f);
        Assert.True(log.Any("has no method 'NoSuchMethod'"));
        // Boom and Other fall due in the same step: the throw is counted once and must not stop
        // the call after it.
        d.Invoke("Boom", 0f);
        d.Invoke("Other", 0f);
        host.Step();
        Assert.Equal(new[] { "Other" }, d.Calls);
        Assert.Equal(1, host.Engine.ExceptionCount);
        Assert.True(log.Any("invoked boom"));
    }
}
