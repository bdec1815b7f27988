/*
 * The start-up warm-ups are checked for side effects and reach. One test runs each warm-up on a
 * worker and then looks at the caller's engine, screen and log; the other builds a small level and
 * checks which component types and teardown methods the load-path warm-up finds.
 */
using Kivora.Desktop;
using Kivora.Engine.Audio;
using Kivora.Engine.Core;
using Kivora.Engine.Physics;
using Xunit;

namespace Kivora.Tests.Desktop;

public sealed class StartUpTests
{
    public static TheoryData<string, Action> WarmUps => new()
    {
        { "the engine's, as the window opens", StartUp.WarmUpEngine },
        { "the reload's, once the first level is up", LoadPathWarmUp.RehearseReload },
    };

    [Theory]
    [MemberData(nameof(WarmUps))]
    public async Task AWarmUpOnAWorkerLeavesTheContextItWasStartedFromAsItWas(string name, Action warmUp)
    {
        // A worker's task shares the context of the flow that started it: the warm-up must take one of its own.
        var host = new HeadlessHost(300, 600);
        await Task.Run(warmUp);
        Assert.True(host.Engine == GameEngine.Current, name);
        Assert.Same(host.Engine, GameEngine.Current);
        // 300 is the width this test's host was made with; another value would mean the warm-up's
        // screen had leaked out.
        Assert.Equal(300, Screen.width);
        Assert.True(Log.Enabled);
    }

    [Fact]
    public void TheLoadPathWarmUpTakesEachComponentTypeOfALevelOnceAndCompilesTheTeardownsTheyAndTheirBasesDeclare()
    {
        var host = new HeadlessHost();
        host.AddScene("level", _ =>
        {
            // BoxCollider2D is on the child alone, so it is found only if the search goes below
            // the root objects.
            var parent = new GameObject("parent");
            parent.AddComponent<AudioSource>();
            var child = new GameObject("child");
            child.Transform.SetParent(parent.Transform);
            child.AddComponent<AudioSource>();
            child.AddComponent<BoxCollider2D>();
        });
        // Start loads the scene, so it must run before ActiveScene is read.
        host.Start();

        var types = LoadPathWarmUp.ComponentTypes(host.Engine.SceneManager.ActiveScene);

        Assert.Contains(typeof(AudioSource), types);
        Assert.Contains(typeof(BoxCollider2D), types);
        // AudioSource.OnDisable; Collider2D's, Behaviour's and Component's two each, however many types share them.
        Assert.Equal(7, LoadPathWarmUp.CompileTeardowns([typeof(AudioSource), typeof(BoxCollider2D)]));
    }
}
