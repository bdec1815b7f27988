/*
 * Checks when a destroyed object really goes away: at the end of the frame, after a delay in
 * scaled time, or not at all for a template. Killer asks for the destruction during the first
 * frame and looks again in LateUpdate, while Victim counts its own callbacks. The tests then
 * compare those counts and what GameObject.Find returns after a known number of frames.
 */
using Kivora.Engine.Core;
using Xunit;

namespace Kivora.Tests.Core;

public class DestroyTests
{
    private sealed class Killer : Behaviour
    {
        public GameObject Victim;
        public bool SawVictimAliveInLateUpdate;
        protected override void Update()
        {
            // Frame count 0 is the first frame stepped, so the request is made once, at a known
            // moment.
            if (Victim != null && Time.frameCount == 0) Destroy(Victim);
        }
        protected override void LateUpdate()
        {
            if (Time.frameCount == 0) SawVictimAliveInLateUpdate = !Victim.IsDestroyed && GameObject.Find("victim") == Victim;
        }
    }

    private sealed class Victim : Behaviour
    {
        public int Updates, Destroys;
        /// <summary>
        /// Static because the test keeps no reference to the child's component; it outlives a test,
        /// so the test resets it before building the scene.
        /// </summary>
        public static int ChildDestroys;
        protected override void Update() => Updates++;
        protected override void OnDestroy()
        {
            Destroys++;
            if (Name == "child") ChildDestroys++;
        }
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrame()
    {
        Killer killer = null;
        Victim victim = null;
        Victim.ChildDestroys = 0;
        var host = TestHost.Start(_ =>
        {
            var v = new GameObject("victim");
            victim = v.AddComponent<Victim>();
            var child = new GameObject("child");
            child.AddComponent<Victim>();
            child.Transform.SetParent(v.Transform);
            killer = new GameObject("killer").AddComponent<Killer>();
            killer.Victim = v;
        });
        host.Step();
        Assert.True(killer.SawVictimAliveInLateUpdate);
        Assert.Equal(1, victim.Updates); // it still ran in the frame it was destroyed
        Assert.True(victim.GameObject.IsDestroyed);
        Assert.True(victim.IsDestroyed);
        Assert.Equal(1, victim.Destroys);
        Assert.Equal(1, Victim.ChildDestroys);
        Assert.Null(GameObject.Find("victim"));
        Assert.Null(GameObject.Find("child"));
        // Further frames must neither update the victim nor call OnDestroy a second time.
        host.Step(3);
        Assert.Equal(1, victim.Updates);
        Assert.Equal(1, victim.Destroys);
    }

    [Fact]
    public void DestroyAfterADelayIsATimerOnScaledTime()
    {
        GameObject obj = null;
        var host = TestHost.Start(_ => obj = new GameObject("timed"));
        Component.Destroy(obj, 0.5f);
        host.Step(29); // 0.483 s
        Assert.False(obj.IsDestroyed);
        // These 60 frames would be a full second, twice the delay, if the timer ran on real time.
        Time.timeScale = 0f;
        host.Step(60);
        Assert.False(obj.IsDestroyed);
        Time.timeScale = 1f;
        // 29 + 2 = 31 counted frames at 1/60 s pass the 0.5 s mark with a frame to spare for
        // rounding.
        host.Step(2); // 0.517 s
        Assert.True(obj.IsDestroyed);
        Assert.Null(GameObject.Find("timed"));
    }

    [Fact]
    public void DestroyingATemplateIsRefusedWithALogLine()
    {
        using var log = new TestHost.LogCapture();
        GameObject template = null;
        var host = TestHost.Start(_ => template = GameObject.CreateTemplate("t"));
        Component.Destroy(template);
        host.Step();
        Assert.False(template.IsDestroyed);
        Assert.True(log.Any("destroying template 't'"));
        // The refused call must also leave the template usable, so a copy is made from it.
        Assert.NotNull(Component.Instantiate(template));
    }
}
