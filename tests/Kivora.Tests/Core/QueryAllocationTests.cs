/*
 * Measures the bytes allocated by repeated camera, name, tag and type lookups in a small scene and
 * requires zero. Run is called once to warm up and once between two readings of the allocation
 * counter.
 */
using Kivora.Engine.Core;
using Kivora.Engine.Rendering;
using Xunit;

namespace Kivora.Tests.Core;

/// <summary>Renderers and game code look the main camera and named objects up every frame.</summary>
public class QueryAllocationTests
{
    [Fact]
    public void SceneQueriesAllocateNothing()
    {
        var host = new HeadlessHost();
        host.AddScene("s", _ =>
        {
            for (int i = 0; i < 20; i++) new GameObject("block" + i) { Tag = "Block" };
            var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
            cam.AddComponent<Camera>();
        });
        host.Start();
        host.Step();

        // Warm up (JIT, caches), then count.
        Run();
        // The counter covers this thread only, so tests running beside this one do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.NotNull(Camera.main);
        Assert.Equal(0, allocated);

        // A static local function cannot capture locals, so calling it allocates no closure.
        static void Run()
        {
            for (int i = 0; i < 100; i++)
            {
                _ = Camera.main;
                _ = GameObject.Find("block7");
                _ = GameObject.FindWithTag("Block");
                _ = Component.FindObjectOfType<Camera>();
            }
        }
    }
}
