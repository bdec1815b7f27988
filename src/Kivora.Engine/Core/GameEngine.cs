using System.Diagnostics;
using System.Reflection;

namespace Kivora.Engine.Core;

/// <summary>
/// The frame loop, the object lifecycle and destruction; finding objects is <see cref="SceneQueries"/>'s job. One engine is current per context (a process, or a test).
///
/// One frame, in this order:
///  1. input is latched (pointer down / up this frame, touches), then UI systems read it;
///  2. pending start steps run;
///  3. fixed steps at 60 Hz from an accumulator of scaled time: FixedUpdate, the physics step, then the
///     contacts of that step (trigger begins, trigger lasts, collision begins) are delivered;
///  4. pending start steps of objects made by contact handlers;
///  5. Update;
///  6. timed sequences resume (scaled waits, real-time waits, next-frame waits) and delayed calls by name run;
///  7. LateUpdate;
///  8. end-of-frame waits resume, due delayed destroys are queued, destroys take effect;
///  9. a scene load asked for during the frame takes effect.
/// The host draws after the frame. Frame time is capped at <see cref="MaxFrameTime"/> so a stall cannot
/// carry the column through a wall. An exception in one component's step is logged and counted, and the frame goes on.
/// </summary>
public sealed class GameEngine
{
    public const float FixedStep = 1f / 60f;

    /// <summary>The longest frame the game simulates; a longer stall is simulated as this long.</summary>
    public static float MaxFrameTime
    {
        get => MaxFrameTimeLocal.Value;
        set => MaxFrameTimeLocal.Value = value;
    }

    private static readonly ContextLocal<float> MaxFrameTimeLocal = new(() => 0.05f);
    private static readonly ContextLocal<GameEngine> CurrentLocal = new();

    private const int MaxFixedStepsPerFrame = 4;

    /// <summary>The engine of the current context (see <see cref="EngineContext"/>).</summary>
    public static GameEngine Current
    {
        get => CurrentLocal.Value;
        private set => CurrentLocal.Value = value;
    }

    private readonly List<Behaviour> _updaters = new(256);
    private readonly List<Behaviour> _fixedUpdaters = new(64);
    private readonly List<Behaviour> _lateUpdaters = new(64);
    private readonly List<Behaviour> _startQueue = new(256);
    private readonly List<Component> _deferredWake = new(512);
    private readonly List<GameObject> _destroyQueue = new(64);
    private readonly List<Component> _componentDestroyQueue = new(16);
    private readonly List<(GameObject Obj, float At)> _timedDestroys = new(64);
    private readonly List<IEngineSystem> _systems = new();
    private readonly List<Component> _scratchComponents = new(32);
    private int _sceneBuildDepth;
    private float _accumulator;

    // Woken cameras and canvases of this engine: finding the main camera or the canvases under a press needs no
    // walk over the whole scene.
    internal readonly List<Rendering.Camera> Cameras = new(2);
    internal readonly List<UI.Canvas> Canvases = new(8);
    private bool _listsDirty;

    public GameEngine()
    {
        Clock = new EngineClock();
        SceneManager = new SceneManager(this);
        Physics = new Physics.PhysicsWorld(this);
        Coroutines = new CoroutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        Input = new InputState();
        Queries = new SceneQueries(SceneManager);
        Current = this;
    }

    public EngineClock Clock { get; }
    public SceneManager SceneManager { get; }
    public Physics.PhysicsWorld Physics { get; }
    public CoroutineScheduler Coroutines { get; }
    public InvokeScheduler Invokes { get; }
    public InputState Input { get; }

    /// <summary>Where the last step spent its time.</summary>
    public StepSections Sections { get; } = new();

    /// <summary>Finding objects by name, tag or component in the active and persistent scenes.</summary>
    public SceneQueries Queries { get; }

    /// <summary>Exceptions caught and logged by the frame loop.</summary>
    public int ExceptionCount { get; private set; }

    internal bool BuildingTemplates;

    public bool IsBuildingScene => _sceneBuildDepth > 0;

    public void MakeCurrent() => Current = this;

    /// <summary>Drops the current engine (tests, shutdown).</summary>
    public void Shutdown()
    {
        if (Current == this) Current = null;
    }

    public void AddSystem(IEngineSystem system) => _systems.Add(system);

    public T GetSystem<T>() where T : class, IEngineSystem
    {
        for (int i = 0; i < _systems.Count; i++)
            if (_systems[i] is T t) return t;
        return null;
    }

    /// <summary>Loads a scene at once (the host's first load; later loads go through the scene manager).</summary>
    public void LoadFirstScene(int buildIndex = 0) => SceneManager.LoadNow(buildIndex);

    public void ReportException(string where, Exception e)
    {
        ExceptionCount++;
        Log.Exception(where, e);
    }

    /// <summary>Counts an exception that the host caught and logged its own way (a frame that failed to draw).</summary>
    public void CountException() => ExceptionCount++;

    /// <summary>Runs one frame. <paramref name="realDeltaSeconds"/> is the wall time since the last frame.</summary>
    public void Step(float realDeltaSeconds)
    {
        Current = this;
        Sections.Clear();
        // A load asked for during the last frame takes effect now, after that frame was drawn: a new scene is
        // first drawn once its objects have started, never half set up.
        SceneManager.ApplyPendingLoad();
        var clock = Clock;
        clock.InFrame = true;
        if (realDeltaSeconds < 0f) realDeltaSeconds = 0f;
        float capped = realDeltaSeconds > MaxFrameTime ? MaxFrameTime : realDeltaSeconds;
        clock.UnscaledDeltaTime = capped;
        clock.DeltaTime = capped * clock.TimeScale;
        clock.FrameDeltaTime = clock.DeltaTime;
        clock.TimeSum += clock.DeltaTime;
        clock.RealTimeSum += realDeltaSeconds;
        clock.Time = (float)clock.TimeSum;
        clock.RealTime = (float)clock.RealTimeSum;

        Input.Latch();
        for (int i = 0; i < _systems.Count; i++) Guard(_systems[i], static s => s.BeforeFrame());

        RunStarts();

        _accumulator += clock.DeltaTime;
        int steps = 0;
        while (_accumulator >= FixedStep - 1e-6f && steps < MaxFixedStepsPerFrame)
        {
            _accumulator -= FixedStep;
            steps++;
            clock.InFixedStep = true;
            clock.DeltaTime = FixedStep;
            RunList(_fixedUpdaters, BehaviourKind.FixedUpdate);
            long physicsFrom = Stopwatch.GetTimestamp();
            Physics.Step(FixedStep);
            Sections.Physics += Stopwatch.GetTimestamp() - physicsFrom;
            clock.InFixedStep = false;
            clock.DeltaTime = clock.FrameDeltaTime;
            RunStarts();
        }
        if (steps == MaxFixedStepsPerFrame && _accumulator > FixedStep) _accumulator = 0f;

        RunList(_updaters, BehaviourKind.Update);
        Coroutines.ResumeFrame();
        Invokes.Run();
        RunList(_lateUpdaters, BehaviourKind.LateUpdate);
        for (int i = 0; i < _systems.Count; i++) Guard(_systems[i], static s => s.AfterLateUpdate());
        Coroutines.ResumeEndOfFrame();

        FlushTimedDestroys();
        FlushDestroys();
        if (_listsDirty) CompactLists();
        clock.FrameCount++;
        clock.InFrame = false;
    }

    private void Guard(IEngineSystem s, Action<IEngineSystem> a)
    {
        try { a(s); }
        catch (Exception e) { ReportException(s.GetType().Name, e); }
    }

    private void RunList(List<Behaviour> list, BehaviourKind kind)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (b.IsDestroyedFlag || !b.Started || (b.UpdateIdle && kind == BehaviourKind.Update) || !b.isActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case BehaviourKind.Update: b.CallUpdate(); break;
                    case BehaviourKind.FixedUpdate: b.CallFixedUpdate(); break;
                    default: b.CallLateUpdate(); break;
                }
            }
            catch (Exception e) { ReportException(b.GetType().Name + "." + kind + " on '" + b.Name + "'", e); }
        }
    }

    private void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        long from = Stopwatch.GetTimestamp();
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            b.StartQueued = false;
            // An object already marked for destruction (a duplicate singleton) never starts.
            if (b.Started || b.IsDestroyedFlag || !b.isActiveAndEnabled || DestroyPending(b.GameObject)) continue;
            b.Started = true;
            try { b.CallStart(); }
            catch (Exception e) { ReportException(b.GetType().Name + ".Start on '" + b.Name + "'", e); }
        }
        _startQueue.Clear();
        Sections.Starts += Stopwatch.GetTimestamp() - from;
    }

    private static bool DestroyPending(GameObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t.GameObject.DestroyQueued) return true;
        return false;
    }

    // ----- lifecycle -----

    internal void BeginSceneBuild() => _sceneBuildDepth++;

    internal void EndSceneBuild()
    {
        if (--_sceneBuildDepth > 0) return;
        // Every creation step of the scene before any start step.
        for (int i = 0; i < _deferredWake.Count; i++)
        {
            var c = _deferredWake[i];
            if (c.Awoken || c.IsDestroyedFlag || c.GameObject == null || !c.GameObject.ActiveInHierarchy) continue;
            Wake(c);
        }
        _deferredWake.Clear();
    }

    internal void OnComponentAdded(Component c)
    {
        if (c.GameObject.SceneRef == null) return;
        if (_sceneBuildDepth > 0) { _deferredWake.Add(c); return; }
        if (c.GameObject.ActiveInHierarchy) Wake(c);
    }

    /// <summary>A template copy (or a detached object) was put into a scene.</summary>
    internal void OnEnteredScene(GameObject root)
    {
        _scratchComponents.Clear();
        CollectComponents(root, _scratchComponents);
        if (_sceneBuildDepth > 0) { _deferredWake.AddRange(_scratchComponents); _scratchComponents.Clear(); return; }
        // Copy out: creation steps may create more objects and reuse the scratch list.
        var list = _activeChangeLists.Count > 0 ? _activeChangeLists.Pop() : new List<Component>(16);
        list.AddRange(_scratchComponents);
        _scratchComponents.Clear();
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (!c.Awoken && !c.IsDestroyedFlag && c.GameObject.ActiveInHierarchy) Wake(c);
            }
        }
        finally
        {
            list.Clear();
            _activeChangeLists.Push(list);
        }
    }

    internal void AdoptPersistent(GameObject root)
    {
        SceneManager.PersistentScene.AddRoot(root);
        root.Transform.SetSceneRecursive(SceneManager.PersistentScene);
        root.Transform.MarkMoved();
        OnEnteredScene(root);
    }

    private static void CollectComponents(GameObject obj, List<Component> into)
    {
        into.AddRange(obj.Components);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) CollectComponents(children[i].GameObject, into);
    }

    private void Wake(Component c)
    {
        c.Awoken = true;
        try { c.EngineAwake(); }
        catch (Exception e) { ReportException(c.GetType().Name + " set-up on '" + c.Name + "'", e); }
        if (c is Behaviour b)
        {
            b.Kind = KindOf(b.GetType());
            if ((b.Kind & BehaviourKind.Update) != 0 && !b.InUpdateList)
            {
                _updaters.Add(b);
                b.InUpdateList = true;
            }
            if ((b.Kind & BehaviourKind.FixedUpdate) != 0) _fixedUpdaters.Add(b);
            if ((b.Kind & BehaviourKind.LateUpdate) != 0) _lateUpdaters.Add(b);
            try { b.CallAwake(); }
            catch (Exception e) { ReportException(b.GetType().Name + ".Awake on '" + b.Name + "'", e); }
        }
        RefreshEnabled(c);
    }

    /// <summary>Sends enable / disable steps when a component's effective state changed.</summary>
    internal void RefreshEnabled(Component c)
    {
        if (!c.Awoken || c.IsDestroyedFlag) return;
        bool on = c.GameObject.ActiveInHierarchy && (c is not Behaviour bb || bb.enabled);
        if (on == c.EnabledSent) return;
        c.EnabledSent = on;
        if (on)
        {
            try { c.EngineEnable(); }
            catch (Exception e) { ReportException(c.GetType().Name + " enable on '" + c.Name + "'", e); }
            if (c is Behaviour b)
            {
                try { b.CallOnEnable(); }
                catch (Exception e) { ReportException(b.GetType().Name + ".OnEnable on '" + b.Name + "'", e); }
                if (!b.Started && !b.StartQueued) { b.StartQueued = true; _startQueue.Add(b); }
            }
        }
        else
        {
            try { c.EngineDisable(); }
            catch (Exception e) { ReportException(c.GetType().Name + " disable on '" + c.Name + "'", e); }
            if (c is Behaviour b)
            {
                try { b.CallOnDisable(); }
                catch (Exception e) { ReportException(b.GetType().Name + ".OnDisable on '" + b.Name + "'", e); }
            }
        }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (b.GameObject == null || b.GameObject.SceneRef == null) return;
        if (!b.Awoken)
        {
            if (_sceneBuildDepth == 0 && b.enabled && b.GameObject.ActiveInHierarchy) Wake(b);
            return;
        }
        RefreshEnabled(b);
    }

    internal void OnHierarchyActiveChanged(GameObject obj, bool isActive)
    {
        if (_sceneBuildDepth > 0 || obj.SceneRef == null) return;
        // Lists are reused (pooled objects are switched on and off all the time); a handler may switch
        // another object inside this call, so each nesting level takes its own.
        var list = _activeChangeLists.Count > 0 ? _activeChangeLists.Pop() : new List<Component>(16);
        try
        {
            CollectComponents(obj, list);
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.IsDestroyedFlag) continue;
                if (!c.Awoken)
                {
                    if (isActive && c.GameObject.ActiveInHierarchy) Wake(c);
                    continue;
                }
                RefreshEnabled(c);
                if (!isActive && c is Behaviour b) Coroutines.StopAll(b);
            }
        }
        finally
        {
            list.Clear();
            _activeChangeLists.Push(list);
        }
    }

    private readonly Stack<List<Component>> _activeChangeLists = new(4);

    private static readonly Dictionary<Type, BehaviourKind> KindCache = new();

    private static BehaviourKind KindOf(Type type)
    {
        lock (KindCache)
        {
            if (KindCache.TryGetValue(type, out var k)) return k;
            k = BehaviourKind.None;
            if (Declares(type, "Update")) k |= BehaviourKind.Update;
            if (Declares(type, "FixedUpdate")) k |= BehaviourKind.FixedUpdate;
            if (Declares(type, "LateUpdate")) k |= BehaviourKind.LateUpdate;
            KindCache[type] = k;
            return k;
        }
    }

    private static bool Declares(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, Type.EmptyTypes, null);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }

    // ----- destruction -----

    public void Destroy(GameObject obj, float delaySeconds)
    {
        if (obj == null || obj.IsDestroyedFlag) return;
        if (obj.SceneRef == null)
        {
            Log.Warn("destroying template '" + obj.Name + "' is not allowed; ignored");
            return;
        }
        if (delaySeconds > 0f) { _timedDestroys.Add((obj, Clock.Time + delaySeconds)); return; }
        if (obj.DestroyQueued) return;
        obj.DestroyQueued = true;
        _destroyQueue.Add(obj);
    }

    public void Destroy(Component c)
    {
        if (c == null || c.IsDestroyedFlag) return;
        if (c is Transform) { Destroy(c.GameObject, 0f); return; }
        _componentDestroyQueue.Add(c);
    }

    /// <summary>Destroys at once; the frame loop uses this at the end of a frame, a scene unload for all its objects.</summary>
    public void DestroyImmediate(GameObject obj)
    {
        if (obj == null || obj.IsDestroyedFlag) return;
        TearDown(obj);
        var t = obj.Transform;
        if (t.Parent != null) t.Parent.Children.Remove(t);
        else obj.SceneRef?.RemoveRoot(obj);
        _listsDirty = true;
    }

    private void TearDown(GameObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyedFlag) continue;
            DestroyComponentCore(c);
        }
        obj.IsDestroyedFlag = true;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) TearDown(children[i].GameObject);
    }

    private void DestroyComponentCore(Component c)
    {
        if (c.Awoken && c.EnabledSent)
        {
            c.EnabledSent = false;
            try { c.EngineDisable(); } catch (Exception e) { ReportException(c.GetType().Name + " disable", e); }
            if (c is Behaviour bd)
                try { bd.CallOnDisable(); } catch (Exception e) { ReportException(c.GetType().Name + ".OnDisable", e); }
        }
        if (c is Behaviour b)
        {
            Coroutines.StopAll(b);
            Invokes.Cancel(b, null);
            if (b.Awoken)
                try { b.CallOnDestroy(); } catch (Exception e) { ReportException(c.GetType().Name + ".OnDestroy", e); }
        }
        if (c.Awoken)
            try { c.EngineDestroy(); } catch (Exception e) { ReportException(c.GetType().Name + " destroy", e); }
        c.IsDestroyedFlag = true;
    }

    private void FlushTimedDestroys()
    {
        if (_timedDestroys.Count == 0) return;
        float now = Clock.Time;
        for (int i = _timedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, at) = _timedDestroys[i];
            if (obj.IsDestroyedFlag) { _timedDestroys.RemoveAt(i); continue; }
            if (at <= now)
            {
                _timedDestroys.RemoveAt(i);
                Destroy(obj, 0f);
            }
        }
    }

    private void FlushDestroys()
    {
        for (int i = 0; i < _componentDestroyQueue.Count; i++)
        {
            var c = _componentDestroyQueue[i];
            if (c.IsDestroyedFlag) continue;
            DestroyComponentCore(c);
            c.GameObject.Components.Remove(c);
            _listsDirty = true;
        }
        _componentDestroyQueue.Clear();
        // Handlers of OnDestroy may queue more; loop by index.
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyImmediate(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    internal void DestroySceneNow(Scene scene)
    {
        // OnDestroy handlers may make objects, which join this scene: tear those down too.
        Physics.BeginTeardown();
        try
        {
            int done = 0;
            while (done < scene.Roots.Count)
            {
                int end = scene.Roots.Count;
                for (int i = end - 1; i >= done; i--)
                {
                    var root = scene.Roots[i];
                    if (!root.IsDestroyedFlag) TearDown(root);
                }
                done = end;
            }
        }
        finally { Physics.EndTeardown(); }
        scene.Roots.Clear();
        _destroyQueue.Clear();
        _componentDestroyQueue.Clear();
        _startQueue.RemoveAll(static b => b.IsDestroyedFlag);
        _timedDestroys.RemoveAll(static d => d.Obj.IsDestroyedFlag);
        CompactLists();
    }

    /// <summary>An idle behaviour leaves the update list at the next compaction; one with work again comes back at once.</summary>
    internal void SetUpdateIdle(Behaviour b, bool idle)
    {
        if (b.UpdateIdle == idle) return;
        b.UpdateIdle = idle;
        if (idle)
        {
            _listsDirty = true;
        }
        else if (b.Awoken && !b.InUpdateList && (b.Kind & BehaviourKind.Update) != 0)
        {
            _updaters.Add(b);
            b.InUpdateList = true;
        }
    }

    private void CompactLists()
    {
        _updaters.RemoveAll(static b =>
        {
            bool leaves = b.IsDestroyedFlag || b.UpdateIdle;
            if (leaves) b.InUpdateList = false;
            return leaves;
        });
        _fixedUpdaters.RemoveAll(static b => b.IsDestroyedFlag);
        _lateUpdaters.RemoveAll(static b => b.IsDestroyedFlag);
        Coroutines.Compact();
        _listsDirty = false;
    }
}

/// <summary>An engine service that runs at fixed points of every frame (the UI event system, renderers' bookkeeping).</summary>
public interface IEngineSystem
{
    /// <summary>After input is latched, before any start step or physics.</summary>
    void BeforeFrame();

    /// <summary>After LateUpdate.</summary>
    void AfterLateUpdate();
}
