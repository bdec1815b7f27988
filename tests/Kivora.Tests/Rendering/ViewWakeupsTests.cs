using Kivora.Engine.Core;
using Kivora.Engine.Rendering;
using Kivora.Tests.Core;
using Microsoft.Xna.Framework;
using Xunit;

namespace Kivora.Tests.Rendering;

public class ViewWakeupsTests
{
    /// <summary>Counts its frames and sleeps whenever it finds itself out of view.</summary>
    private sealed class Watcher : Behaviour
    {
        public int Frames;
        public bool Slept;

        protected override void Update()
        {
            Frames++;
            float x = Transform.Position.X;
            Slept = ViewWakeups.IdleUntilInView(this, x - 0.5f, x + 0.5f);
        }
    }

    private static Watcher WatcherAt(float x)
    {
        var obj = new GameObject("watcher " + x);
        obj.Transform.Position = new Vector3(x, 0f, 0f);
        return obj.AddComponent<Watcher>();
    }

    [Fact]
    public void ASleeperBesideTheViewWakesWhenTheViewComesNearOnEitherSide()
    {
        Camera camera = null;
        var host = TestHost.Start(_ => camera = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>());
        // 450 × 900 pixels and an orthographic size of 10: the view is 10 units wide, x -5 to 5.
        var ahead = WatcherAt(20f);
        var behind = WatcherAt(-20f);
        var seen = WatcherAt(3f);
        host.Step(10);
        Assert.Equal(1, ahead.Frames);
        Assert.Equal(1, behind.Frames);
        Assert.Equal(10, seen.Frames);
        Assert.False(seen.Slept);

        // The view's right edge at 12.4 is more than the margin short of 19.5; at 12.6 it is within it.
        camera.Transform.Position = new Vector3(7.4f, 0f, 0f);
        host.Step(5);
        Assert.Equal(1, ahead.Frames);
        camera.Transform.Position = new Vector3(12.6f, 0f, 0f);
        host.Step(5);
        Assert.Equal(6, ahead.Frames);
        Assert.False(ahead.Slept);
        Assert.True(seen.Slept, "left behind on the other side");

        camera.Transform.Position = new Vector3(-13f, 0f, 0f);
        host.Step(5);
        Assert.True(behind.Frames > 1);
        Assert.Equal(2, host.Engine.GetSystem<ViewWakeups>().SleeperCount);

        // A sleeper destroyed before the view reaches it is dropped; a scene load lets go of every sleeper of the old
        // scene at once (nothing may keep a torn-down level alive).
        Component.Destroy(ahead.GameObject);
        camera.Transform.Position = new Vector3(20f, 0f, 0f);
        host.Step(3);
        Assert.Equal(0, host.Engine.ExceptionCount);
        Assert.Equal(2, host.Engine.GetSystem<ViewWakeups>().SleeperCount);
        host.Engine.SceneManager.LoadScene("s");
        host.Step();
        Assert.Equal(0, host.Engine.GetSystem<ViewWakeups>().SleeperCount);
    }

    [Fact]
    public void WithoutACameraNothingSleeps()
    {
        var host = TestHost.Start(_ => { });
        var far = WatcherAt(500f);
        host.Step(5);
        Assert.Equal(5, far.Frames);
        Assert.False(far.Slept);
    }

    /// <summary>The main camera: the one tagged so, else the first active one; none when none is active.</summary>
    [Theory]
    [InlineData(new[] { "MainCamera" }, new[] { true }, 0)]
    [InlineData(new[] { "Untagged" }, new[] { true }, 0)]
    [InlineData(new[] { "MainCamera" }, new[] { false }, -1)]
    [InlineData(new[] { "Untagged", "MainCamera" }, new[] { true, true }, 1)]
    [InlineData(new[] { "Untagged", "MainCamera" }, new[] { true, false }, 0)]
    public void TheMainCameraIsTheTaggedOneElseTheFirstActive(string[] tags, bool[] active, int expected)
    {
        var cameras = new List<Camera>();
        var host = TestHost.Start(_ => { });
        for (int i = 0; i < tags.Length; i++)
        {
            var obj = new GameObject("camera " + i) { Tag = tags[i] };
            cameras.Add(obj.AddComponent<Camera>());
            obj.SetActive(active[i]);
        }
        host.Step();
        Assert.Same(expected < 0 ? null : cameras[expected], Camera.main);
        // A camera destroyed leaves the main camera's place.
        Component.Destroy(cameras[0].GameObject);
        host.Step();
        Assert.Same(tags.Length > 1 && active[1] ? cameras[1] : null, Camera.main);
    }
}
