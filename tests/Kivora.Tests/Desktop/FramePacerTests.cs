using System.Diagnostics;
using Kivora.Desktop;
using Xunit;

namespace Kivora.Tests.Desktop;

/// <summary>The pacer on a made-up clock: frames take a set time, a sleep lasts what it was asked and a little more.</summary>
public class FramePacerTests
{
    private sealed class Clock
    {
        public long Now = 1;
        public double SleptSeconds;
        public int Sleeps;
        public void Advance(double seconds) => Now += (long)(seconds * Stopwatch.Frequency);
    }

    /// <summary>Runs frames of <paramref name="frameSeconds"/> each and returns the frame rate of the last <paramref name="measured"/>.</summary>
    private static (double Rate, FramePacer Pacer, Clock Clock) Run(int displayRate, double frameSeconds, int frames = 300, int measured = 120,
        double oversleep = 0.0004)
    {
        var clock = new Clock();
        var pacer = new FramePacer(() => clock.Now, t =>
        {
            clock.Sleeps++;
            clock.SleptSeconds += t.TotalSeconds;
            clock.Advance(t.TotalSeconds + oversleep);
        });
        pacer.SetDisplayRate(displayRate);
        long start = 0;
        for (int i = 0; i < frames; i++)
        {
            if (i == frames - measured) start = clock.Now;
            clock.Advance(frameSeconds);
            pacer.FramePresented();
        }
        return (measured / ((clock.Now - start) / (double)Stopwatch.Frequency), pacer, clock);
    }

    [Theory]
    [InlineData(0, 60)]      // the display's rate is not known
    [InlineData(60, 60)]
    [InlineData(75, 75)]
    [InlineData(144, 144)]
    public void WithoutVerticalSyncFastFramesAreHeldToTheDisplaysRateBySleeping(int display, int expected)
    {
        var (rate, pacer, clock) = Run(display, frameSeconds: 0.002);
        Assert.True(pacer.Pacing);
        Assert.Equal(expected, pacer.Rate);
        Assert.InRange(rate, expected - 0.5, expected + 0.5);
        // Most of each frame is spent asleep, not spinning.
        Assert.True(clock.Sleeps > 200 && clock.SleptSeconds > 0.6 * clock.Sleeps / (double)expected, clock.Sleeps + " sleeps, " + clock.SleptSeconds + " s");
    }

    [Fact]
    public void WhereVerticalSyncWorksThePacerOnlyWatches()
    {
        // Presenting waits for the display: each frame takes the display's period (a 59.94 Hz display read as 60).
        var (rate, pacer, clock) = Run(60, frameSeconds: 1 / 59.94);
        Assert.False(pacer.Pacing);
        Assert.Equal(0, clock.Sleeps);
        Assert.InRange(rate, 59.9, 60.0);
    }

    [Fact]
    public void FramesSlowerThanThePeriodAreNeverDelayedAndLeaveNoBurstBehind()
    {
        var clock = new Clock();
        var pacer = new FramePacer(() => clock.Now, t => { clock.Sleeps++; clock.Advance(t.TotalSeconds); });
        for (int i = 0; i < 120; i++) { clock.Advance(0.002); pacer.FramePresented(); }
        Assert.True(pacer.Pacing);
        int sleeps = clock.Sleeps;
        // A scene load: three long frames, then fast ones again.
        for (int i = 0; i < 3; i++) { clock.Advance(0.050); pacer.FramePresented(); }
        Assert.Equal(sleeps, clock.Sleeps);
        long before = clock.Now;
        for (int i = 0; i < 60; i++) { clock.Advance(0.002); pacer.FramePresented(); }
        double seconds = (clock.Now - before) / (double)Stopwatch.Frequency;
        Assert.InRange(seconds, 59 / 60.0, 61 / 60.0);
    }

    [Fact]
    public void AFrameLateByTwoPeriodsIsMadeUpByTheNextOnes()
    {
        var clock = new Clock();
        var pacer = new FramePacer(() => clock.Now, t => clock.Advance(t.TotalSeconds));
        for (int i = 0; i < 120; i++) { clock.Advance(0.002); pacer.FramePresented(); }
        long before = clock.Now;
        clock.Advance(0.040);
        pacer.FramePresented();
        for (int i = 0; i < 59; i++) { clock.Advance(0.002); pacer.FramePresented(); }
        Assert.InRange((clock.Now - before) / (double)Stopwatch.Frequency, 0.999, 1.001);
    }

    [Fact]
    public void AfterASwitchThePacerLooksAgainWhetherPresentingWaits()
    {
        var clock = new Clock();
        var pacer = new FramePacer(() => clock.Now, t => clock.Advance(t.TotalSeconds));
        for (int i = 0; i < 120; i++) { clock.Advance(0.002); pacer.FramePresented(); }
        Assert.True(pacer.Pacing);
        pacer.Watch();
        // Full screen on a driver that syncs there: frames now take the period by themselves.
        for (int i = 0; i < 120; i++) { clock.Advance(1 / 60.0); pacer.FramePresented(); }
        Assert.False(pacer.Pacing);
    }
}
