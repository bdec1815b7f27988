using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Kivora.Engine.Audio;
using Kivora.Engine.Core;
using Kivora.Engine.Physics;
using Kivora.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Kivora.Desktop;

/// <summary>
/// Runs on a worker, once the first level is up, the code that the first retry of a process runs and the first level
/// did not: the teardown of that level's components, the removal of physics bodies, a reload. Left to the retry, it is
/// compiled on the main thread inside its frame (2 to 3 ms of compiles, and a step about twice as long). Only that code:
/// compiling every method of the engine, the game and the physics library's bodies (3,800 methods) held about 3 MB
/// more for the whole run (their code, their types and the HTTP libraries they name).
/// </summary>
public static class LoadPathWarmUp
{
    /// <summary>Teardown methods compiled and the milliseconds the warm-up took (the report's <c>warm_up_methods</c>, <c>warm_up_ms</c>), once the worker is done.</summary>
    public static int Methods { get; private set; }
    public static double Ms { get; private set; }

    /// <summary>Starts the worker; <paramref name="level"/> is the first level, whose components a retry tears down.</summary>
    public static void Start(Scene level)
    {
        // Here, on the main thread, which owns the scene; the worker only reads the types.
        var kinds = ComponentTypes(level);
        var worker = new Thread(() => Run(kinds)) { IsBackground = true, Priority = ThreadPriority.Lowest, Name = "load path warm-up" };
        worker.Start();
    }

    /// <summary>The first level's own frames compile their code on the main thread meanwhile: the two would take turns.</summary>
    private static readonly TimeSpan Delay = TimeSpan.FromSeconds(1);

    private static void Run(HashSet<Type> kinds)
    {
        Thread.Sleep(Delay);
        try
        {
            long from = Stopwatch.GetTimestamp();
            Methods = CompileTeardowns(kinds);
            RehearseReload();
            Ms = Stopwatch.GetElapsedTime(from).TotalMilliseconds;
        }
        catch (Exception e)
        {
            // Only a head start: what is not compiled here is compiled where it is first called, as ever.
            Log.Warn("load path warm-up stopped: " + e.GetType().Name + ": " + e.Message);
        }
    }

    /// <summary>The types of the components a scene's objects hold, each once.</summary>
    public static HashSet<Type> ComponentTypes(Scene scene)
    {
        var roots = new List<GameObject>();
        scene.GetRootObjects(roots);
        var components = new List<Component>();
        foreach (var root in roots) root.GetComponentsInChildren(components);
        var types = new HashSet<Type>();
        foreach (var component in components) types.Add(component.GetType());
        return types;
    }

    // What a component runs when its scene is torn down; a level's first load never calls them.
    private static readonly string[] TeardownMethods = { "OnDisable", "OnDestroy", "EngineDisable", "EngineDestroy" };

    /// <summary>Compiles the teardown methods that the types and their base types declare; returns how many.</summary>
    public static int CompileTeardowns(IEnumerable<Type> types)
    {
        var compiled = new HashSet<MethodInfo>();
        foreach (var type in types)
        {
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            {
                foreach (string name in TeardownMethods)
                {
                    var method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
                    if (method != null && !compiled.Contains(method) && Prepare(method)) compiled.Add(method);
                }
            }
        }
        return compiled.Count;
    }

    /// <summary>
    /// Builds, steps and loads again a scene in an engine and context of its own: static colliders in two squares of
    /// the world, a pile of falling boxes (more pairs in the broad phase than it sorts by insertion), a sound source
    /// and a behaviour asleep beside the camera's view. The code of generic collections over value types that a
    /// teardown and a reload reach (the shared static bodies' table, the sleepers' lists, the sort of the pairs) is
    /// compiled only where it is first run, which compiling method by method cannot do; run here, it is not compiled
    /// in the first retry's frame. Nothing of it is kept, shown or saved, and the game's context stays as it was.
    /// </summary>
    public static void RehearseReload() => HeadlessHost.Rehearse(_ =>
    {
        for (int i = 0; i < 24; i++) StaticBox(new Vector2(i * 2f, 0f));
        for (int i = 0; i < PileHeight; i++) FallingBox(new Vector2(1f, 2f + i * 0.5f));
        var camera = new GameObject("camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        var sleeper = new GameObject("sleeper");
        sleeper.AddComponent<Sleeper>();
        sleeper.AddComponent<AudioSource>();
    }, host =>
    {
        host.Step(3);
        host.Engine.SceneManager.LoadScene("rehearsal");
        host.Step(3);
    });

    /// <summary>Boxes of one unit half a unit apart: each overlaps the next ones, 28 pairs for the broad phase's sort.</summary>
    private const int PileHeight = 8;

    private static void StaticBox(Vector2 at)
    {
        var obj = new GameObject("static");
        obj.Transform.Position = new Vector3(at, 0f);
        obj.AddComponent<BoxCollider2D>();
    }

    private static void FallingBox(Vector2 at)
    {
        var obj = new GameObject("falling");
        obj.Transform.Position = new Vector3(at, 0f);
        obj.AddComponent<BoxCollider2D>();
        obj.AddComponent<Rigidbody2D>();
    }

    /// <summary>Shows something far to the right of the view, so it sleeps until the view comes near.</summary>
    private sealed class Sleeper : Behaviour
    {
        protected override void Start() => ViewWakeups.IdleUntilInView(this, 1000f, 1001f);

        protected override void Update() { }
    }

    private static bool Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return false;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMethodException or InvalidProgramException or NotSupportedException)
        {
            return false;
        }
    }
}
