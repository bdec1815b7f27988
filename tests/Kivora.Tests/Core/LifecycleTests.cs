/*
 * Pins down the order in which the engine runs a behaviour's lifecycle steps across scene loads,
 * activation, destruction and idling. The nested behaviours append lines such as "Start a" to the
 * shared Events list, and the tests step a headless host and check the order and number of those
 * lines. The idle test counts updates on its Sleeper instead. Objects made in a scene builder and
 * objects made once the scene runs take different paths, so where an object is created matters.
 */
using Kivora.Engine.Core;
using Xunit;

namespace Kivora.Tests.Core;

public class LifecycleTests
{
    private static readonly List<string> Events = new();

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this empties the static list that
    /// earlier tests filled.
    /// </summary>
    public LifecycleTests() => Events.Clear();

    private sealed class Recorder : Behaviour
    {
        protected override void Awake() => Events.Add("Awake " + Name);
        protected override void OnEnable() => Events.Add("OnEnable " + Name);
        protected override void Start() => Events.Add("Start " + Name);
        protected override void Update() => Events.Add("Update " + Name);
        protected override void OnDisable() => Events.Add("OnDisable " + Name);
        protected override void OnDestroy() => Events.Add("OnDestroy " + Name);
    }

    /// <summary>Creates a recorder object in its own creation step, so a creation step can make objects.</summary>
    private sealed class Spawner : Behaviour
    {
        protected override void Awake()
        {
            Events.Add("Awake " + Name);
            new GameObject("spawned").AddComponent<Recorder>();
        }
    }

    private sealed class SpawnInUpdate : Behaviour
    {
        public bool Done;
        protected override void Update()
        {
            // Without this guard each frame would add another "late" object and "Start late" would
            // be recorded more than once.
            if (Done) return;
            Done = true;
            new GameObject("late").AddComponent<Recorder>();
        }
    }

    private static int IndexOf(string e) => Events.IndexOf(e);

    [Fact]
    public void EveryCreationStepOfALoadedSceneRunsBeforeAnyStartStep()
    {
        var template = default(GameObject);
        var host = TestHost.Start(_ =>
        {
            new GameObject("a").AddComponent<Recorder>();
            new GameObject("b").AddComponent<Spawner>();
            template = GameObject.CreateTemplate("t");
            template.AddComponent<Recorder>();
            Component.Instantiate(template);
            var hidden = new GameObject("hidden");
            hidden.AddComponent<Recorder>();
            // The component was added while the object was active, yet no "Awake hidden" is
            // expected: creation steps wait until the builder has returned and skip what is
            // inactive by then.
            hidden.SetActive(false);
            new GameObject("c").AddComponent<Recorder>();
        });
        // Creation steps ran during the load; no start step yet.
        Assert.DoesNotContain(Events, e => e.StartsWith("Start"));
        Assert.Contains("Awake a", Events);
        Assert.Contains("Awake spawned", Events);
        Assert.Contains("Awake t(Clone)", Events);
        Assert.Contains("Awake c", Events);
        Assert.DoesNotContain("Awake hidden", Events);
        Assert.DoesNotContain("Awake t", Events);

        host.Step();
        int lastAwake = Events.FindLastIndex(e => e.StartsWith("Awake"));
        int firstStart = Events.FindIndex(e => e.StartsWith("Start"));
        Assert.True(lastAwake < firstStart, string.Join(", ", Events));
        // The four are a, spawned, t(Clone) and c. Spawner records no start of its own, and the
        // hidden object and the template have not started.
        Assert.Equal(4, Events.Count(e => e.StartsWith("Start")));
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Fact]
    public void StartRunsOnceBeforeTheFirstUpdate()
    {
        GameObject a = null, hidden = null;
        SpawnInUpdate spawner = null;
        var host = TestHost.Start(_ =>
        {
            a = new GameObject("a");
            a.AddComponent<Recorder>();
            hidden = new GameObject("hidden");
            hidden.AddComponent<Recorder>();
            hidden.SetActive(false);
            spawner = new GameObject("spawner").AddComponent<SpawnInUpdate>();
        });
        host.Step(2);
        // Disabling and enabling again does not start it twice.
        var rec = a.GetComponent<Recorder>();
        // Gives the first "OnDisable a"; SetActive(false) below gives the second. Re-enabling
        // happens between steps, so a misses only the third frame.
        rec.enabled = false;
        host.Step();
        rec.enabled = true;
        a.SetActive(false);
        a.SetActive(true);
        host.Step();
        hidden.SetActive(true);
        host.Step(2);

        foreach (var name in new[] { "a", "hidden", "late" })
        {
            Assert.Equal(1, Events.Count(e => e == "Start " + name));
            int start = IndexOf("Start " + name);
            int firstUpdate = IndexOf("Update " + name);
            Assert.True(start >= 0 && firstUpdate > start, name + ": " + string.Join(", ", Events));
            Assert.True(IndexOf("OnEnable " + name) < start, name);
        }
        // a ran Update in frames 1, 2 and 4, not while disabled in frame 3.
        Assert.Equal(3 + 2, Events.Count(e => e == "Update a"));
        // hidden is activated after frame 4, so it updates in frames 5 and 6 only.
        Assert.Equal(2, Events.Count(e => e == "Update hidden"));
        Assert.Equal(2, Events.Count(e => e == "OnDisable a"));
    }

    [Fact]
    public void AddComponentOnARunningObjectRunsItsCreationStepInsideTheCall()
    {
        var host = TestHost.Start(_ => { });
        var obj = new GameObject("live");
        obj.AddComponent<Recorder>();
        // With the scene already running, Awake and OnEnable are done when AddComponent returns,
        // while Start waits for the next step, just before the first Update.
        Assert.Equal(new[] { "Awake live", "OnEnable live" }, Events);
        host.Step();
        Assert.Equal(new[] { "Awake live", "OnEnable live", "Start live", "Update live" }, Events);
    }

    private sealed class DestroysItself : Behaviour
    {
        protected override void Awake()
        {
            Events.Add("Awake " + Name);
            // The destruction is not immediate: the rest of the creation pass still runs, which is
            // why the child below wakes and is enabled before it goes.
            Destroy(GameObject);
        }
        protected override void Start() => Events.Add("Start " + Name);
        protected override void Update() => Events.Add("Update " + Name);
    }

    [Fact]
    public void AnObjectDestroyedInItsCreationStepNeverStarts()
    {
        var host = TestHost.Start(_ =>
        {
            var dup = new GameObject("dup");
            dup.AddComponent<DestroysItself>();
            var child = new GameObject("child");
            child.Transform.SetParent(dup.Transform);
            child.AddComponent<Recorder>();
        });
        host.Step(2);
        // DestroysItself records no OnEnable or OnDestroy, so dup shows only its Awake. The child
        // goes with its parent and gets its matching OnDisable and OnDestroy, without a Start.
        Assert.Equal(new[] { "Awake dup", "Awake child", "OnEnable child", "OnDisable child", "OnDestroy child" }, Events);
        Assert.Null(GameObject.Find("dup"));
    }

    [Fact]
    public void AnObjectMarkedToSurviveBeforeTheFirstLoadJoinsTheSurvivors()
    {
        var host = new HeadlessHost();
        host.AddScene("first", _ => new GameObject("scene object"));
        var service = new GameObject("service");
        // No scene is loaded yet, so the mark has to be kept until host.Start loads the first one.
        Component.DontDestroyOnLoad(service);
        service.AddComponent<Recorder>();
        Assert.Contains("Awake service", Events);
        // A template made before the first load is left a template.
        var template = GameObject.CreateTemplate("template");
        Component.DontDestroyOnLoad(template);
        Assert.True(template.IsTemplate);
        host.Start();
        host.Step();
        Assert.Same(service, GameObject.Find("service"));
        Assert.Contains("Update service", Events);
        Assert.True(template.IsTemplate);
    }
    private sealed class Sleeper : Behaviour
    {
        public int Updates;
        public bool SleepNext, WakeRightAfter;

        public void Sleep(bool idle) => IdleUpdates(idle);

        protected override void Update()
        {
            Updates++;
            if (SleepNext) IdleUpdates(true);
            if (WakeRightAfter) IdleUpdates(false);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnIdleBehaviourGetsNoUpdateUntilWokenAndThenOneAFrame(bool wokenInTheFrameItSlept)
    {
        Sleeper sleeper = null;
        var host = TestHost.Start(_ => sleeper = new GameObject("sleeper").AddComponent<Sleeper>());
        host.Step(2);
        int before = sleeper.Updates;
        sleeper.SleepNext = true;
        // Idle and woken again in one frame, before the engine tidied its list: still one Update a frame.
        sleeper.WakeRightAfter = wokenInTheFrameItSlept;
        host.Step();
        // The update that goes idle still counts; only later frames are skipped.
        Assert.Equal(before + 1, sleeper.Updates);
        // Left set, SleepNext would put the behaviour back to idle in its next Update.
        sleeper.SleepNext = sleeper.WakeRightAfter = false;
        if (!wokenInTheFrameItSlept)
        {
            host.Step(5);
            Assert.Equal(before + 1, sleeper.Updates);
            sleeper.Sleep(false);
            // The second wake must change nothing: if it registered the behaviour again, the four
            // steps below would give more than four updates.
            sleeper.Sleep(false);
        }
        int woken = sleeper.Updates;
        host.Step(4);
        Assert.Equal(woken + 4, sleeper.Updates);
    }
}
