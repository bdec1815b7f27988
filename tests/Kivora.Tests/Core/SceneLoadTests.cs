/*
 * Checks what a scene load keeps, what it destroys and when it happens, for objects and physics
 * bodies alike. A test sets Loader.Target between steps; the loader asks for the scene in its next
 * Update, and the switch comes at the start of the step after that. Recorder writes to the shared
 * Events list and counts its own updates, while LeavesDebris creates an object in the middle of
 * the teardown. TwoScenes builds the common pair of scenes for the first two tests.
 */
using Kivora.Engine.Core;
using Xunit;

namespace Kivora.Tests.Core;

public class SceneLoadTests
{
    private static readonly List<string> Events = new();

    public SceneLoadTests() => Events.Clear();

    private sealed class Recorder : Behaviour
    {
        public int Updates;
        protected override void Awake() => Events.Add("Awake " + Name);
        protected override void Update() => Updates++;
        /// <summary>
        /// Notes the active scene as well, so a test can tell which scene a frame ran in.
        /// </summary>
        protected override void LateUpdate() => Events.Add("Late " + Name + "@" + GameEngine.Current.SceneManager.ActiveScene.Name);
        protected override void OnDestroy() => Events.Add("OnDestroy " + Name);
    }

    private sealed class Loader : Behaviour
    {
        public string Target;
        protected override void Update()
        {
            if (Target == null) return;
            GameEngine.Current.SceneManager.LoadScene(Target);
            // Cleared so that one setting of Target makes one request.
            Target = null;
        }
    }

    /// <summary>Leaves an effect behind when it goes, as an exploding block would.</summary>
    private sealed class LeavesDebris : Behaviour
    {
        /// <summary>
        /// Static because the object that makes the debris is itself destroyed before the test
        /// looks.
        /// </summary>
        public static GameObject Debris;
        protected override void OnDestroy()
        {
            Debris = new GameObject("debris");
            Debris.AddComponent<Recorder>();
        }
    }

    private static HeadlessHost TwoScenes(out Loader loader)
    {
        // A lambda cannot capture an out parameter, so the builder fills this local and it is
        // copied out after host.Start has run the builder.
        Loader l = null;
        var host = new HeadlessHost();
        host.AddScene("a", _ =>
        {
            var keep = new GameObject("keep");
            keep.AddComponent<Recorder>();
            Component.DontDestroyOnLoad(keep);
            var keepChild = new GameObject("keepChild");
            keepChild.AddComponent<Recorder>();
            // The child is not marked itself; it survives only because its parent does.
            keepChild.Transform.SetParent(keep.Transform);
            new GameObject("other").AddComponent<Recorder>();
            new GameObject("exploding").AddComponent<LeavesDebris>();
            new GameObject("ground").AddComponent<Kivora.Engine.Physics.BoxCollider2D>().size = new Microsoft.Xna.Framework.Vector2(10, 1);
            var box = new GameObject("box");
            // The ground reaches up to 0.5 and the box, one unit high, down to 0.5, so they touch
            // from the start.
            box.Transform.Position = new Microsoft.Xna.Framework.Vector3(0, 1, 0);
            box.AddComponent<Kivora.Engine.Physics.BoxCollider2D>();
            box.AddComponent<Kivora.Engine.Physics.Rigidbody2D>();
            l = new GameObject("loader").AddComponent<Loader>();
        });
        host.AddScene("b", _ => new GameObject("fresh").AddComponent<Recorder>());
        host.Start();
        loader = l;
        return host;
    }

    [Fact]
    public void ObjectsMarkedToSurviveALoadSurviveItAndNothingElseDoes()
    {
        var host = TwoScenes(out var loader);
        var keep = GameObject.Find("keep");
        var other = GameObject.Find("other");
        host.Step(60);
        // Proves there is contact in the old scene, so the zero counts after the load mean
        // something.
        Assert.True(host.Engine.Physics.TouchingPairCount > 0);
        loader.Target = "b";
        // The first step makes the request in scene a, the second loads b and runs its first
        // frame.
        host.Step(2);

        Assert.Equal("b", host.Engine.SceneManager.ActiveScene.Name);
        Assert.Equal(0, host.Engine.Physics.BodyCount); // nothing of the old scene is left in the physics world
        Assert.Equal(0, host.Engine.Physics.TouchingPairCount);
        Assert.False(keep.IsDestroyed);
        Assert.Same(keep, GameObject.Find("keep"));
        Assert.NotNull(GameObject.Find("keepChild"));
        Assert.True(other.IsDestroyed);
        Assert.Null(GameObject.Find("other"));
        Assert.Null(GameObject.Find("loader"));
        // Made while the old scene was torn down: it goes with it instead of running on unseen.
        Assert.True(LeavesDebris.Debris.IsDestroyed);
        Assert.Contains("OnDestroy debris", Events);
        Assert.NotNull(GameObject.Find("fresh"));
        Assert.Equal(1, Events.Count(e => e == "Awake keep"));
        Assert.DoesNotContain("OnDestroy keep", Events);
        Assert.Contains("OnDestroy other", Events);

        int updates = keep.GetComponent<Recorder>().Updates;
        host.Step(3);
        Assert.Equal(updates + 3, keep.GetComponent<Recorder>().Updates);
        // Zero holds whether the destroyed object still gives up its component or returns null.
        Assert.Equal(0, LeavesDebris.Debris.GetComponent<Recorder>()?.Updates ?? 0);
        var all = new List<GameObject>();
        host.Engine.Queries.CollectObjects(all);
        // Sorted by name, so the order in which objects are collected does not matter.
        Assert.Equal(new[] { "fresh", "keep", "keepChild" }, all.Select(o => o.Name).Order());
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Fact]
    public void ALoadAskedForDuringAFrameTakesEffectAfterTheFrame()
    {
        var host = TwoScenes(out var loader);
        host.Step();
        Events.Clear();
        loader.Target = "b";
        host.Step();
        // The frame of the request runs (and is drawn) whole in the old scene; the next frame builds the new one
        // first and starts it before its own updates, so it is never drawn half set up.
        Assert.Contains("Late other@a", Events);
        Assert.DoesNotContain(Events, e => e.StartsWith("Awake fresh"));
        Assert.Equal("a", host.Engine.SceneManager.ActiveScene.Name);
        host.Step();
        Assert.Equal("b", host.Engine.SceneManager.ActiveScene.Name);
        Assert.True(Events.IndexOf("Awake fresh") < Events.IndexOf("Late fresh@b"));
        Assert.Contains("Late fresh@b", Events);

        using var log = new TestHost.LogCapture();
        host.Engine.SceneManager.LoadScene("nowhere");
        // An unknown name is refused at the call: it is logged and leaves no load waiting.
        Assert.False(host.Engine.SceneManager.IsLoadPending);
        Assert.True(log.Any("scene 'nowhere' is not in the build list"));
    }

    [Fact]
    public void AnExceptionWhileASceneIsBuiltIsCountedAndTheSceneStillLoads()
    {
        var host = new HeadlessHost();
        host.AddScene("broken", _ =>
        {
            new GameObject("made before the fault").AddComponent<Recorder>();
            throw new InvalidOperationException("the builder broke");
        });
        using var log = new TestHost.LogCapture();
        host.Start();
        host.Step();
        Assert.Equal(1, host.Engine.ExceptionCount);
        Assert.True(log.Any("building scene 'broken'"));
        // The scene becomes active despite the throw and keeps what the builder made before it.
        Assert.Equal("broken", host.Engine.SceneManager.ActiveScene.Name);
        Assert.NotNull(GameObject.Find("made before the fault"));
    }

    [Fact]
    public void AStaticColliderThatSurvivesALoadStillBlocksAndTheOldScenesAreGone()
    {
        Loader l = null;
        var host = new HeadlessHost();
        host.AddScene("a", _ =>
        {
            var keep = new GameObject("keep");
            // Four wide around x = 0, so it covers -2 to 2 and the ray at 1.5 meets it.
            keep.AddComponent<Kivora.Engine.Physics.BoxCollider2D>().size = new Microsoft.Xna.Framework.Vector2(4, 1);
            Component.DontDestroyOnLoad(keep);
            // The blocks stand at x = 5 to 9; the ray at 6 would hit the second if it outlived the
            // load.
            for (int i = 0; i < 5; i++)
                new GameObject("old").AddComponent<Kivora.Engine.Physics.BoxCollider2D>().Transform.Position = new Microsoft.Xna.Framework.Vector3(5 + i, 0, 0);
            l = new GameObject("loader").AddComponent<Loader>();
        });
        host.AddScene("b", _ =>
        {
            var box = new GameObject("box");
            box.Transform.Position = new Microsoft.Xna.Framework.Vector3(0, 2, 0);
            box.AddComponent<Kivora.Engine.Physics.BoxCollider2D>();
            box.AddComponent<Kivora.Engine.Physics.Rigidbody2D>();
        });
        host.Start();
        host.Step();
        l.Target = "b";
        // The first of these steps still runs scene a; the other 59 give the box time to fall one
        // unit.
        host.Step(60);

        string Below(float x) => Kivora.Engine.Physics.Physics2D.Raycast(new Microsoft.Xna.Framework.Vector2(x, -5), new Microsoft.Xna.Framework.Vector2(0, 1), 10f).Collider?.Name;
        Assert.Equal(new[] { "keep", null }, new[] { Below(1.5f), Below(6f) });
        // The top of keep is at 0.5 and the box's half height is 0.5, so its centre rests at 1.
        Assert.Equal(1f, GameObject.Find("box").Transform.Position.Y, 1); // landed on the survivor
        Assert.Equal(2, host.Engine.Physics.BodyCount);
        Assert.Equal(0, host.Engine.ExceptionCount);
    }
}
