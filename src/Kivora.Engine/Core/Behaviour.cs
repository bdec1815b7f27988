using System.Collections;
using System.Reflection;
using Kivora.Engine.Physics;

namespace Kivora.Engine.Core;

/// <summary>
/// A component with an enabled flag and the engine's lifecycle steps. Override only the steps you need:
/// the engine calls a step only on classes that declare it.
/// Order: Awake (when the object first becomes active; all of a loaded scene's Awakes before any Start),
/// OnEnable, Start (once, before the first Update), then per frame FixedUpdate/contacts, Update, LateUpdate.
/// </summary>
public abstract class Behaviour : Component
{
    [SerializeField] private bool _enabled = true;
    internal bool Started;
    internal bool StartQueued;
    internal BehaviourKind Kind;
    // An idle behaviour (see IdleUpdates) stays out of the engine's update list until it has work again.
    internal bool UpdateIdle;
    internal bool InUpdateList;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameEngine.Current?.OnBehaviourEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>
    /// Takes this behaviour out of the per-frame Update calls (true) or puts it back (false): a part that waits for
    /// an event, such as a particle system that is not playing, costs the frame nothing however many of it a scene holds.
    /// </summary>
    protected void IdleUpdates(bool idle) => GameEngine.Current?.SetUpdateIdle(this, idle);

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnTriggerEnter2D(Collider2D other) { }
    protected virtual void OnTriggerStay2D(Collider2D other) { }
    protected virtual void OnCollisionEnter2D(Collision2D collision) { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallTriggerEnter(Collider2D other) => OnTriggerEnter2D(other);
    internal void CallTriggerStay(Collider2D other) => OnTriggerStay2D(other);
    internal void CallCollisionEnter(Collision2D collision) => OnCollisionEnter2D(collision);

    /// <summary>Runs a timed sequence owned by this component; it ends when the object is destroyed or deactivated.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        if (routine == null) return null;
        var engine = GameEngine.Current;
        if (engine == null || !GameObject.ActiveInHierarchy)
        {
            Log.Warn("coroutine not started: " + GetType().Name + " on '" + Name + "' is inactive");
            return null;
        }
        return engine.Coroutines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine routine) => GameEngine.Current?.Coroutines.Stop(routine);

    public void StopAllCoroutines() => GameEngine.Current?.Coroutines.StopAll(this);

    /// <summary>Calls a method of this component by name after a delay in scaled seconds.</summary>
    public void Invoke(string methodName, float delaySeconds)
    {
        var engine = GameEngine.Current;
        if (engine == null) return;
        var method = FindMethod(GetType(), methodName);
        if (method == null)
        {
            Log.Warn("Invoke: " + GetType().Name + " has no method '" + methodName + "'");
            return;
        }
        engine.Invokes.Add(this, method, delaySeconds);
    }

    public void CancelInvoke() => GameEngine.Current?.Invokes.Cancel(this, null);

    public void CancelInvoke(string methodName) => GameEngine.Current?.Invokes.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => GameEngine.Current?.Invokes.IsPending(this, methodName) ?? false;

    private static readonly Dictionary<(Type, string), MethodInfo> MethodCache = new();

    private static MethodInfo FindMethod(Type type, string name)
    {
        lock (MethodCache)
        {
            if (MethodCache.TryGetValue((type, name), out var m)) return m;
            for (var t = type; t != null && m == null; t = t.BaseType)
                m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            MethodCache[(type, name)] = m;
            return m;
        }
    }
}

[Flags]
internal enum BehaviourKind
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
}
