using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Kivora.Engine.Core;
using Kivora.Engine.Physics;
using Kivora.Engine.Platform;
using Kivora.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Kivora.Desktop;

/// <summary>
/// Compiles the code of the engine, the game and the physics library's bodies on a worker once the first level is
/// up, so that the first retry of a process (the first teardown of a level, the first layout of another level) runs
/// code that is already compiled instead of compiling it on the main thread inside its frame (2 to 3 ms of compiles,
/// and a step about twice as long). About 3,800 methods in 0.1 to 0.4 s of one core, 1 MB more at the peak.
/// </summary>
public static class LoadPathWarmUp
{
    /// <summary>Methods compiled and the milliseconds it took (the report's <c>warm_up_methods</c>, <c>warm_up_ms</c>), once the worker is done.</summary>
    public static int Methods { get; private set; }
    public static double Ms { get; private set; }

    public static void Start()
    {
        var worker = new Thread(Run) { IsBackground = true, Priority = ThreadPriority.Lowest, Name = "load path warm-up" };
        worker.Start();
    }

    /// <summary>The first level's own frames compile their code on the main thread meanwhile: the two would take turns.</summary>
    private static readonly TimeSpan Delay = TimeSpan.FromSeconds(1);

    private const string PhysicsBodies = "nkast.Aether.Physics2D.Dynamics";

    private static void Run()
    {
        Thread.Sleep(Delay);
        try
        {
            long from = Stopwatch.GetTimestamp();
            Methods = Compile();
            RehearseReload();
            Ms = Stopwatch.GetElapsedTime(from).TotalMilliseconds;
        }
        catch (Exception e)
        {
            // Only a head start: what is not compiled here is compiled where it is first called, as ever.
            Log.Warn("load path warm-up stopped: " + e.GetType().Name + ": " + e.Message);
        }
    }

    /// <summary>
    /// Builds, steps and loads again a scene of static colliders in two squares of the world and a falling box, in an
    /// engine and context of its own: the code of generic collections over value types that a teardown and a reload
    /// reach (the shared static bodies' table) is compiled only where it is first run, which
    /// compiling method by method cannot do; run here, it is not compiled in the first retry's frame. Nothing of it
    /// is kept, shown or saved, and the game's context stays as it was.
    /// </summary>
    public static void RehearseReload() => HeadlessHost.Rehearse(_ =>
    {
        for (int i = 0; i < 24; i++) StaticBox(new Vector2(i * 2f, 0f));
        var falling = new GameObject("falling");
        falling.Transform.Position = new Vector3(1f, 2f, 0f);
        falling.AddComponent<BoxCollider2D>();
        falling.AddComponent<Rigidbody2D>();
    }, host =>
    {
        host.Step(3);
        host.Engine.SceneManager.LoadScene("rehearsal");
        host.Step(3);
    });

    private static void StaticBox(Vector2 at)
    {
        var obj = new GameObject("static");
        obj.Transform.Position = new Vector3(at, 0f);
        obj.AddComponent<BoxCollider2D>();
    }

    /// <summary>Compiles every method it picks; returns how many.</summary>
    public static int Compile()
    {
        int methods = 0;
        foreach (var assembly in new[] { typeof(GameEngine).Assembly, typeof(Kivora.Game.Content.GameScenes).Assembly, typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly })
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray(); }
            bool physics = assembly == typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly;
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters || IsDownloadCode(type)) continue;
                // Of the physics library only the bodies, fixtures and contacts that a teardown removes.
                if (physics && type.Namespace?.StartsWith(PhysicsBodies, StringComparison.Ordinal) != true) continue;
                foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (Prepare(method)) methods++;
                foreach (var ctor in type.GetConstructors(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                    if (Prepare(ctor)) methods++;
            }
        }
        return methods;
    }

    // Downloads, the catalogue's saved copy and picture files are not on a retry's path, and their code would load the
    // HTTP stack, the image decoder and hashing, which a game without a catalogue server never needs.
    private static readonly Type[] DownloadTypes =
    {
        typeof(HttpDownloader), typeof(HttpDownload), typeof(ImageDecoder), typeof(PngWriter),
        typeof(Kivora.Game.Promo.SavedHouseAds),
    };

    private static bool IsDownloadCode(Type type)
    {
        for (var t = type; t != null; t = t.DeclaringType)
            if (Array.IndexOf(DownloadTypes, t) >= 0) return true;
        return false;
    }

    private static bool Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return false;
        if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return false;
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) return false;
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
