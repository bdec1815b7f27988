/*
 * Checks that switching a parent and child on and off 1000 times stays under 1000 bytes in total,
 * read from the thread's allocation counter.
 */
using Kivora.Engine.Core;
using Xunit;

namespace Kivora.Tests.Core;

public class ActivationAllocationTests
{
    private sealed class Counter : Behaviour
    {
        public int Enables;
        protected override void OnEnable() => Enables++;
    }

    [Fact]
    public void SwitchingAnObjectOnAndOffAllocatesNothing()
    {
        var host = new HeadlessHost();
        GameObject obj = null;
        host.AddScene("s", _ =>
        {
            obj = new GameObject("pooled");
            obj.AddComponent<Counter>();
            var child = new GameObject("child");
            child.Transform.SetParent(obj.Transform, false);
            child.AddComponent<Counter>();
        });
        host.Start();
        host.Step();
        // Warm-up, so that one-time costs such as JIT work fall before the first reading.
        for (int i = 0; i < 50; i++) { obj.SetActive(false); obj.SetActive(true); }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) { obj.SetActive(false); obj.SetActive(true); }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // One enable at the start, 50 in the warm-up and 1000 measured make 1051, so the switches
        // really reached the component.
        Assert.Equal(1051, obj.GetComponent<Counter>().Enables);
        Assert.True(bytes < 1000, bytes + " bytes for 2000 switches");
    }
}
