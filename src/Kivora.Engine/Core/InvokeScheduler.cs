/*
 * Holds delayed calls in an unordered list, each stamped with an absolute due time on the engine
 * clock. Run moves the due entries to a second list before invoking them, earliest first. A method
 * that schedules another call therefore touches only the waiting list, and that call waits for a
 * later Run, even with zero delay.
 */
using System.Reflection;

namespace Kivora.Engine.Core;

/// <summary>Delayed calls of a component's method by name, on scaled time; cancelled when the component is destroyed.</summary>
public sealed class InvokeScheduler
{
    private struct Pending
    {
        public Behaviour Target;
        public MethodInfo Method;
        public float At;
    }

    private readonly GameEngine _engine;
    private readonly List<Pending> _pending = new(32);
    private readonly List<Pending> _due = new(16);

    internal InvokeScheduler(GameEngine engine) => _engine = engine;

    public int PendingCount => _pending.Count;

    internal void Add(Behaviour target, MethodInfo method, float delay) =>
        _pending.Add(new Pending { Target = target, Method = method, At = _engine.Clock.Time + Math.Max(0f, delay) });

    internal void Cancel(Behaviour target, string name)
    {
        // Goes backwards so that RemoveAt does not shift unvisited entries; a null name matches
        // every call of the target.
        for (int i = _pending.Count - 1; i >= 0; i--)
            if (_pending[i].Target == target && (name == null || _pending[i].Method.Name == name)) _pending.RemoveAt(i);
    }

    internal bool IsPending(Behaviour target, string name)
    {
        for (int i = 0; i < _pending.Count; i++)
            if (_pending[i].Target == target && _pending[i].Method.Name == name) return true;
        return false;
    }

    internal void Run()
    {
        if (_pending.Count == 0) return;
        float now = _engine.Clock.Time;
        _due.Clear();
        for (int i = 0; i < _pending.Count; i++)
            if (_pending[i].At <= now) _due.Add(_pending[i]);
        if (_due.Count == 0) return;
        // Compacts in place, keeping order: at time 2, due times 1, 5, 2 leave 5 at index 0, and
        // RemoveRange(1, 2) drops the tail.
        int w = 0;
        for (int i = 0; i < _pending.Count; i++)
            if (_pending[i].At > now) _pending[w++] = _pending[i];
        _pending.RemoveRange(w, _pending.Count - w);
        _due.Sort(static (a, b) => a.At.CompareTo(b.At));
        for (int i = 0; i < _due.Count; i++)
        {
            var p = _due[i];
            // An earlier call in this batch may have destroyed the target.
            if (p.Target.IsDestroyed) continue;
            try { p.Method.Invoke(p.Target, null); }
            catch (TargetInvocationException e) { _engine.ReportException(p.Target.GetType().Name + "." + p.Method.Name, e.InnerException ?? e); }
            catch (Exception e) { _engine.ReportException(p.Target.GetType().Name + "." + p.Method.Name, e); }
        }
        _due.Clear();
    }
}
