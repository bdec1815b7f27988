using Kivora.Engine.Core;

namespace Kivora.Engine.Rendering;

/// <summary>
/// Behaviours whose work only shows on screen (a spinning decoration) sleep here, out of the update pass, while
/// what they show lies beside the main camera's view, and are woken when the view comes within
/// <see cref="Margin"/> of it. One check per frame, however many sleep: those on each side wait in order of
/// how soon the view can reach them.
/// </summary>
public sealed class ViewWakeups : IEngineSystem
{
    /// <summary>How near the view's edge a sleeper is woken, in world units.</summary>
    public const float Margin = 2f;

    private struct Sleeper
    {
        public Behaviour Behaviour;
        public float Left, Right;
    }

    private readonly GameEngine _engine;
    // Right of the view, the nearest (smallest left edge) last; left of it, the nearest (largest right edge) last.
    private readonly List<Sleeper> _ahead = new(64);
    private readonly List<Sleeper> _behind = new(64);
    private ViewWakeups(GameEngine engine)
    {
        _engine = engine;
        // Sleepers of a scene torn down go with it, before anything measures what the new scene holds.
        engine.SceneManager.SceneLoaded += _ => DropDestroyed();
    }

    private void DropDestroyed()
    {
        _ahead.RemoveAll(static s => s.Behaviour.IsDestroyed);
        _behind.RemoveAll(static s => s.Behaviour.IsDestroyed);
    }

    public int SleeperCount => _ahead.Count + _behind.Count;

    /// <summary>
    /// Puts a behaviour to sleep until the view comes near the world x range it shows, and returns true; returns
    /// false (and the behaviour goes on) when that range is in view or there is no camera to tell.
    /// </summary>
    public static bool IdleUntilInView(Behaviour behaviour, float left, float right)
    {
        var engine = GameEngine.Current;
        if (engine == null || !View(out float viewLeft, out float viewRight)) return false;
        var wakeups = engine.GetSystem<ViewWakeups>();
        if (wakeups == null)
        {
            wakeups = new ViewWakeups(engine);
            engine.AddSystem(wakeups);
        }
        var sleeper = new Sleeper { Behaviour = behaviour, Left = left, Right = right };
        if (left > viewRight + Margin) Insert(wakeups._ahead, sleeper, static (a, b) => b.Left.CompareTo(a.Left));
        else if (right < viewLeft - Margin) Insert(wakeups._behind, sleeper, static (a, b) => a.Right.CompareTo(b.Right));
        else return false;
        engine.SetUpdateIdle(behaviour, true);
        return true;
    }

    private static void Insert(List<Sleeper> list, Sleeper sleeper, Comparison<Sleeper> order)
    {
        int at = list.Count;
        while (at > 0 && order(list[at - 1], sleeper) > 0) at--;
        list.Insert(at, sleeper);
    }

    /// <summary>The world x range the main camera shows.</summary>
    private static bool View(out float left, out float right)
    {
        var camera = Camera.main;
        if (camera == null)
        {
            left = right = 0f;
            return false;
        }
        float x = camera.Transform.Position.X, half = camera.orthographicSize * camera.aspect;
        left = x - half;
        right = x + half;
        return true;
    }

    public void BeforeFrame()
    {
        if (_ahead.Count == 0 && _behind.Count == 0) return;
        if (!View(out float left, out float right))
        {
            // No camera to tell what is seen: everything goes on.
            WakeWhile(_ahead, float.PositiveInfinity, static (s, edge) => true);
            WakeWhile(_behind, float.NegativeInfinity, static (s, edge) => true);
            return;
        }
        WakeWhile(_ahead, right + Margin, static (s, edge) => s.Left <= edge);
        WakeWhile(_behind, left - Margin, static (s, edge) => s.Right >= edge);
    }

    private void WakeWhile(List<Sleeper> list, float edge, Func<Sleeper, float, bool> reached)
    {
        while (list.Count > 0 && reached(list[^1], edge))
        {
            var b = list[^1].Behaviour;
            list.RemoveAt(list.Count - 1);
            if (!b.IsDestroyed) _engine.SetUpdateIdle(b, false);
        }
    }

    public void AfterLateUpdate() { }
}
