using Kivora.Engine.Core;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Gameplay;

/// <summary>
/// Reuses the copies that a run makes and throws away by the dozen (bullets, floating texts, star bursts).
/// A spawn looks like a fresh copy (same name, template pose, OnEnable runs); a release looks like a destroy
/// (the object leaves the picture and physics). Without a pool in the scene both fall back to the engine's
/// copy and destroy, so single components still work in small test scenes.
/// </summary>
public sealed class RunPool : Behaviour
{
    private struct Timer
    {
        public PooledObject Obj;
        public int Generation;
        public float At;
    }

    private static RunPool _current
    {
        get => CurrentLocal.Value;
        set => CurrentLocal.Value = value;
    }

    private static readonly ContextLocal<RunPool> CurrentLocal = new();

    private readonly Dictionary<GameObject, Stack<PooledObject>> _free = new(ReferenceEqualityComparer.Instance);
    private readonly List<Timer> _timers = new(64);

    /// <summary>Copies made because the free list was empty (warm-up and growth); tests read it.</summary>
    public int CopiesMade { get; private set; }

    /// <summary>Objects handed out, reused or new.</summary>
    public int Spawns { get; private set; }

    protected override void Awake() => _current = this;

    protected override void OnDestroy()
    {
        if (_current == this) _current = null;
    }

    /// <summary>A copy of the template at its own pose.</summary>
    public static GameObject Spawn(GameObject template) =>
        Spawn(template, template.Transform.Position, template.Transform.Rotation);

    /// <summary>A copy of the template at a position and rotation.</summary>
    public static GameObject Spawn(GameObject template, Vector3 position, float rotationZ)
    {
        var pool = _current;
        if (pool == null || pool.IsDestroyed) return Instantiate(template, position, rotationZ);
        return pool.Take(template, position, rotationZ);
    }

    /// <summary>Destroys the object after a delay; a pooled copy goes back to its free list instead.</summary>
    public static void Release(GameObject obj, float delaySeconds = 0f)
    {
        if (obj == null) return;
        var pooled = obj.GetComponent<PooledObject>();
        var pool = _current;
        if (pooled == null || pool == null || pooled.Pool != pool)
        {
            Destroy(obj, delaySeconds);
            return;
        }
        if (delaySeconds > 0f)
        {
            pool._timers.Add(new Timer { Obj = pooled, Generation = pooled.Generation, At = Time.time + delaySeconds });
            return;
        }
        pool.Return(pooled);
    }

    /// <summary>Makes copies ahead of need so the first power-up does not pay for them.</summary>
    public void Prewarm(GameObject template, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var copy = MakeCopy(template, template.Transform.Position, template.Transform.Rotation);
            Return(copy.GetComponent<PooledObject>());
        }
    }

    public int FreeCount(GameObject template) => _free.TryGetValue(template, out var s) ? s.Count : 0;

    private GameObject Take(GameObject template, Vector3 position, float rotationZ)
    {
        Spawns++;
        if (_free.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                var p = stack.Pop();
                if (p.IsDestroyed) continue;
                p.InPool = false;
                p.Generation++;
                var obj = p.GameObject;
                var t = obj.Transform;
                t.SetParent(null, false);
                t.Position = position;
                t.Rotation = rotationZ;
                t.LocalScale = template.Transform.LocalScale;
                obj.SetActive(true);
                return obj;
            }
        }
        return MakeCopy(template, position, rotationZ);
    }

    private GameObject MakeCopy(GameObject template, Vector3 position, float rotationZ)
    {
        CopiesMade++;
        var obj = Instantiate(template, position, rotationZ);
        var p = obj.AddComponent<PooledObject>();
        p.Pool = this;
        p.Template = template;
        return obj;
    }

    private void Return(PooledObject p)
    {
        if (p == null || p.IsDestroyed || p.InPool) return;
        p.InPool = true;
        p.Generation++;
        var obj = p.GameObject;
        obj.SetActive(false);
        // Parked under the pool so that nothing that travels (the column) keeps it as a child.
        obj.Transform.SetParent(Transform, false);
        if (!_free.TryGetValue(p.Template, out var stack))
        {
            stack = new Stack<PooledObject>(16);
            _free[p.Template] = stack;
        }
        stack.Push(p);
    }

    protected override void Update()
    {
        if (_timers.Count == 0) return;
        float now = Time.time;
        for (int i = _timers.Count - 1; i >= 0; i--)
        {
            var timer = _timers[i];
            if (timer.At > now) continue;
            _timers[i] = _timers[^1];
            _timers.RemoveAt(_timers.Count - 1);
            // A timer from an earlier use of the same copy must not take back its next use.
            if (timer.Obj.Generation == timer.Generation) Return(timer.Obj);
        }
    }
}
