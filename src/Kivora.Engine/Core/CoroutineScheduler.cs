/*
 * Keeps coroutines in one list and moves each with Advance, which steps the top enumerator until
 * it yields a wait that is not already over, runs out or throws. Start calls Advance at once;
 * after that the engine's frame calls ResumeFrame between Update and LateUpdate, and
 * ResumeEndOfFrame after LateUpdate, to advance those whose wait has ended. Finish only marks a
 * coroutine as done, so indices hold while a pass is running, and Compact removes the marked
 * entries later.
 */
using System.Collections;

namespace Kivora.Engine.Core;

/// <summary>
/// Resumes timed sequences. A sequence runs to its first wait inside StartCoroutine; then scaled waits
/// resume when scaled time has passed, real-time waits by real time, next-frame waits on the next frame,
/// end-of-frame waits after LateUpdate. Nested sequences (yielding an enumerator or a Coroutine) are followed.
/// </summary>
public sealed class CoroutineScheduler
{
    private readonly GameEngine _engine;
    // Handles are not pooled: game code keeps them (StopCoroutine, yield return) after they finish.
    private readonly List<Coroutine> _running = new(64);
    private bool _needsCompact;

    internal CoroutineScheduler(GameEngine engine) => _engine = engine;

    public int RunningCount
    {
        get
        {
            int n = 0;
            // Finished entries stay listed until compaction, so the list's length would count too
            // many.
            for (int i = 0; i < _running.Count; i++) if (!_running[i].IsDone) n++;
            return n;
        }
    }

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine { Owner = owner };
        co.Stack.Push(routine);
        // Listed before its first step, so StopAll can reach it from inside that step. The handle
        // returned may already be done.
        _running.Add(co);
        Advance(co);
        return co;
    }

    internal void Stop(Coroutine co)
    {
        if (co == null || co.IsDone) return;
        Finish(co);
    }

    internal void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            if (co.Owner == owner && !co.IsDone) Finish(co);
        }
    }

    private void Finish(Coroutine co)
    {
        co.IsDone = true;
        // Emptying the stack drops the enumerators even if game code keeps the handle.
        co.Stack.Clear();
        co.Custom = null;
        co.Awaited = null;
        _needsCompact = true;
    }

    internal void ResumeFrame()
    {
        var clock = _engine.Clock;
        // The count is taken up front, so coroutines started during this pass, which have already
        // run their first step, are not looked at until a later pass.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var co = _running[i];
            if (co.IsDone) continue;
            // Waiting on another coroutine depends on list order: if the awaited one stands
            // earlier and finishes in this pass, the waiter resumes in the same pass, otherwise in
            // the next frame's.
            bool ready = co.Wait switch
            {
                Coroutine.WaitKind.NextFrame => clock.FrameCount > co.WaitFrame,
                Coroutine.WaitKind.Scaled => clock.Time >= co.WaitUntilTime,
                Coroutine.WaitKind.Real => clock.RealTime >= co.WaitUntilTime,
                Coroutine.WaitKind.Custom => !SafeKeepWaiting(co),
                Coroutine.WaitKind.Other => co.Awaited == null || co.Awaited.IsDone,
                _ => false,
            };
            if (ready) Advance(co);
        }
        if (_needsCompact) Compact();
    }

    internal void ResumeEndOfFrame()
    {
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var co = _running[i];
            // One that yields end-of-frame again here waits for the next frame, as the loop has
            // moved past it.
            if (!co.IsDone && co.Wait == Coroutine.WaitKind.EndOfFrame) Advance(co);
        }
    }

    private bool SafeKeepWaiting(Coroutine co)
    {
        try { return co.Custom.KeepWaiting; }
        catch (Exception e)
        {
            _engine.ReportException("wait in " + co.Owner.GetType().Name, e);
            // A condition that throws counts as over, so the sequence goes on instead of throwing
            // every frame.
            return false;
        }
    }

    private void Advance(Coroutine co)
    {
        var clock = _engine.Clock;
        while (!co.IsDone)
        {
            // Checked before each step: a destroyed or inactive owner ends the sequence for good,
            // and reactivating it does not resume it.
            if (co.Owner.IsDestroyed || !co.Owner.GameObject.ActiveInHierarchy) { Finish(co); return; }
            var top = co.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                _engine.ReportException("coroutine of " + co.Owner.GetType().Name + " on '" + co.Owner.Name + "'", e);
                Finish(co);
                return;
            }
            if (co.IsDone) return; // stopped from inside its own step
            if (!moved)
            {
                // The enumerator below continues at once, without losing a frame.
                co.Stack.Pop();
                if (co.Stack.Count == 0) { Finish(co); return; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    co.Wait = Coroutine.WaitKind.NextFrame;
                    // Yielded inside frame 10, this stores 10 and resumes in frame 11; yielded
                    // between frames with the counter at 10, it stores 9 and resumes in frame 10.
                    co.WaitFrame = ThisFrame(clock);
                    return;
                case WaitForSeconds w:
                    co.Wait = Coroutine.WaitKind.Scaled;
                    // Scaled time stands still while TimeScale is 0, and so does this wait.
                    co.WaitUntilTime = clock.Time + w.Seconds;
                    return;
                case WaitForSecondsRealtime r:
                    co.Wait = Coroutine.WaitKind.Real;
                    co.WaitUntilTime = clock.RealTime + r.Seconds;
                    return;
                case WaitForEndOfFrame:
                    co.Wait = Coroutine.WaitKind.EndOfFrame;
                    return;
                case CustomYieldInstruction c:
                    co.Wait = Coroutine.WaitKind.Custom;
                    co.Custom = c;
                    if (!SafeKeepWaiting(co)) continue;
                    return;
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                case Coroutine other:
                    co.Wait = Coroutine.WaitKind.Other;
                    co.Awaited = other;
                    // A coroutine that was stopped or threw is also done, so the waiter goes on.
                    if (other.IsDone) continue;
                    return;
                default:
                    co.Wait = Coroutine.WaitKind.NextFrame;
                    co.WaitFrame = ThisFrame(clock);
                    return;
            }
        }
    }

    // Between frames (a scene load, a host's script) the frame counter already names the coming frame,
    // which is the one a next-frame wait must resume in.
    private static int ThisFrame(EngineClock clock) => clock.InFrame ? clock.FrameCount : clock.FrameCount - 1;

    internal void Compact()
    {
        if (!_needsCompact) return;
        int w = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            // Clearing the owner keeps a retained handle from holding the component. Live entries
            // slide down in order: done, A, done, B becomes A, B, and the last two slots are cut.
            if (co.IsDone) co.Owner = null;
            else _running[w++] = co;
        }
        _running.RemoveRange(w, _running.Count - w);
        _needsCompact = false;
    }
}
