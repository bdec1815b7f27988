/*
 * Runs one scene, keeps only weak references to a static and a dynamic object, loads another scene
 * and expects the garbage collector to have freed both.
 */
using System.Runtime.CompilerServices;
using Kivora.Engine.Core;
using Microsoft.Xna.Framework;
using Xunit;

namespace Kivora.Tests.Physics;

/// <summary>A scene's colliders, static and on bodies, go with it: nothing in the physics world keeps them.</summary>
public class TornDownSceneTests
{
    [Fact]
    public void ATornDownSceneIsNotKeptReachableByThePhysicsWorld()
    {
        var host = new HeadlessHost();
        host.AddScene("level", _ =>
        {
            for (int i = 0; i < 40; i++) PhysicsScene.StaticBox("block", new Vector2(i * 1.5f, 0f), Vector2.One, "Block");
            PhysicsScene.DynamicBox("egg", new Vector2(3f, 2f));
        });
        host.AddScene("next", _ => PhysicsScene.StaticBox("floor", new Vector2(0f, -5f), new Vector2(20f, 1f)));
        host.Start(0);
        host.Step(10);
        var kept = WeakObjects("block", "egg");
        host.Engine.SceneManager.LoadScene("next");
        host.Step(5);
        GC.Collect();
        // Objects held only for their finalizers are freed by the second collection.
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.Equal(new[] { false, false }, kept.Select(w => w.IsAlive));
    }

    /// <summary>
    /// Kept out of line so that no strong reference lingers in the test's own frame. A missing
    /// object throws, because a null target would pass as collected.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference[] WeakObjects(params string[] names) =>
        names.Select(n => new WeakReference(GameObject.Find(n) ?? throw new InvalidOperationException(n + " not found"))).ToArray();
}
