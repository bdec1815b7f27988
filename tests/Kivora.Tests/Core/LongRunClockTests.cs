/*
 * Steps a headless host through two hours of frames to check that neither clock drifts and that a
 * one-second Invoke still fires on time.
 */
using Kivora.Engine.Core;
using Xunit;

namespace Kivora.Tests.Core;

public class LongRunClockTests
{
    private sealed class Waiter : Behaviour
    {
        public float FiredAt = -1f;
        public void Fire() => FiredAt = Time.time;
    }

    [Fact]
    public void TwoHoursOfFramesAreTwoHoursOnBothClocksAndDelaysStillHoldThen()
    {
        Waiter waiter = null;
        var host = TestHost.Start(_ => waiter = new GameObject("w").AddComponent<Waiter>());
        // Hours, minutes, seconds and 60 frames a second: 432,000 steps.
        const int frames = 2 * 60 * 60 * 60;
        host.Step(frames);
        Assert.Equal(7200.0, Time.time, 0.05);
        Assert.Equal(7200.0, Time.realtimeSinceStartup, 0.05);

        // A one-second delay at that age lasts one second, not a step more or less.
        waiter.Invoke("Fire", 1f);
        float askedAt = Time.time;
        // One step short of the 60 that make a second.
        host.Step(59);
        Assert.Equal(-1f, waiter.FiredAt);
        host.Step(2);
        Assert.Equal(1.0, waiter.FiredAt - askedAt, 0.02);
    }
}
