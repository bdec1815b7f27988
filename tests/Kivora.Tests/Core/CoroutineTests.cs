/*
 * Pins down when each kind of coroutine wait resumes and what ends a coroutine. Runner supplies
 * small iterators that record their progress in Events or Ticks, and the tests start them, step
 * the host a known number of frames and compare the record. StartCoroutine runs an iterator to its
 * first wait inside the call, so the expected counts include that first run. LateUpdate also
 * writes to Events in each frame, as a mark for ordering, and tests that don't need it filter it
 * out.
 */
using System.Collections;
using Kivora.Engine.Core;
using Xunit;

namespace Kivora.Tests.Core;

public class CoroutineTests
{
    private sealed class Runner : Behaviour
    {
        public readonly List<string> Events = new();
        public int Ticks;

        public IEnumerator Scaled(float s)
        {
            yield return new WaitForSeconds(s);
            Events.Add("scaled");
        }

        public IEnumerator Real(float s)
        {
            yield return new WaitForSecondsRealtime(s);
            Events.Add("real");
        }

        public IEnumerator Tick()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }

        public IEnumerator EndOfFrame()
        {
            yield return WaitForEndOfFrame.Instance;
            Events.Add("end of frame");
        }

        public IEnumerator Inner()
        {
            yield return null;
            Events.Add("inner done");
        }

        public IEnumerator Outer()
        {
            // Nested wait: Outer goes on only after the coroutine started here has finished.
            yield return StartCoroutine(Inner());
            Events.Add("outer done");
        }

        public IEnumerator Until(Func<bool> condition)
        {
            yield return new WaitUntil(condition);
            Events.Add("until");
        }

        protected override void LateUpdate() => Events.Add("late");
    }

    private static Runner NewRunner(out HeadlessHost host, string name = "runner")
    {
        Runner r = null;
        host = TestHost.Start(_ => r = new GameObject(name).AddComponent<Runner>());
        // Runs one frame before handing the runner over, so Events already holds a "late" entry;
        // tests that compare the whole list clear it first.
        host.Step();
        return r;
    }

    [Fact]
    public void ScaledWaitsStandStillAtTimeScaleZeroWhileRealTimeWaitsGoOn()
    {
        var r = NewRunner(out var host);
        r.StartCoroutine(r.Scaled(1f));
        r.StartCoroutine(r.Real(1f));
        // Both waits are already pending when time stops, so the test covers waits caught in the
        // middle, not only new ones.
        Time.timeScale = 0f;
        float t0 = Time.time;
        host.StepSeconds(2f);
        Assert.Equal(t0, Time.time);
        Assert.Equal(new[] { "real" }, r.Events.Where(e => e != "late"));
        Time.timeScale = 1f;
        // The scaled wait still needs its full second, as none of the frozen 2 s counted; the
        // extra 0.05 s absorbs frame rounding.
        host.StepSeconds(1.05f);
        Assert.Equal(new[] { "real", "scaled" }, r.Events.Where(e => e != "late"));
    }

    [Fact]
    public void WaitsForTheNextFrameTheEndOfTheFrameAndACondition()
    {
        var r = NewRunner(out var host);
        r.StartCoroutine(r.Tick());
        Assert.Equal(1, r.Ticks); // runs to its first wait inside the call
        host.Step(3);
        // One tick from the start call and one for each of the three frames.
        Assert.Equal(4, r.Ticks);

        r.Events.Clear();
        r.StartCoroutine(r.EndOfFrame());
        host.Step();
        // The exact list shows that the wait resumes after LateUpdate of the same frame.
        Assert.Equal(new[] { "late", "end of frame" }, r.Events);

        bool open = false;
        r.Events.Clear();
        r.StartCoroutine(r.Until(() => open));
        // The condition is polled, so five frames with the flag down must leave the coroutine
        // waiting, and one frame after it goes up is enough.
        host.Step(5);
        Assert.DoesNotContain("until", r.Events);
        open = true;
        host.Step();
        Assert.Contains("until", r.Events);
    }

    [Fact]
    public void ACoroutineEndsWhenItsObjectIsDeactivatedOrDestroyed()
    {
        var r = NewRunner(out var host);
        var parent = new GameObject("parent");
        r.Transform.SetParent(parent.Transform);
        r.StartCoroutine(r.Tick());
        host.Step(2);
        int ticks = r.Ticks;
        // Only the parent is switched off; the runner's own active flag is untouched, yet its
        // coroutine must end.
        parent.SetActive(false);
        host.Step(3);
        parent.SetActive(true);
        host.Step(3);
        Assert.Equal(ticks, r.Ticks); // stopped, not paused

        r.StartCoroutine(r.Tick());
        host.Step();
        ticks = r.Ticks;
        Component.Destroy(r.GameObject);
        host.Step(3);
        Assert.Equal(ticks + 1, r.Ticks); // the frame of the destroy still ticks
        Assert.Equal(0, host.Engine.Coroutines.RunningCount);
        // The C# reference outlives the destroyed object, and starting a coroutine through it
        // gives null instead of a handle.
        Assert.Null(r.StartCoroutine(r.Tick()));
    }

    [Fact]
    public void AFinishedCoroutineHandleStaysFinished()
    {
        var r = NewRunner(out var host);
        var other = new GameObject("other").AddComponent<Runner>();
        r.StartCoroutine(r.Outer());
        var old = r.StartCoroutine(r.Inner());
        host.Step(); // both inners finish
        Assert.True(old.IsDone);
        // New sequences started after a sequence finished must not be mistaken for it.
        var forever = other.StartCoroutine(other.Tick());
        // Stopping a finished handle must do nothing. If it reached the newer sequence, forever
        // would be done and other.Ticks would stay at 1 instead of 1 + 3 = 4.
        r.StopCoroutine(old);
        host.Step(3);
        Assert.Contains("outer done", r.Events);
        Assert.False(forever.IsDone);
        Assert.True(old.IsDone);
        Assert.Equal(4, other.Ticks);
    }

    [Fact]
    public void AnExceptionInACoroutineEndsItAndIsCounted()
    {
        using var log = new TestHost.LogCapture();
        var r = NewRunner(out var host);
        r.StartCoroutine(Throws());
        host.Step(2);
        Assert.Equal(1, host.Engine.ExceptionCount);
        Assert.True(log.Any("InvalidOperationException: boom"));
        Assert.Equal(0, host.Engine.Coroutines.RunningCount);

        static IEnumerator Throws()
        {
            // Waits a frame first, so the exception is thrown while the engine steps and not
            // inside the StartCoroutine call.
            yield return null;
            throw new InvalidOperationException("boom");
        }
    }
}
