/*
 * Checks two ways for an object to outlive scene loads: the DontDestroyOnload marker and the
 * SingletonDonDestroy base, the latter through the nested Service type. A test builds a host with
 * two scenes, asks for a load and then steps, because the load is carried out during the step and
 * not by the LoadScene call. Service.Instance and Service.Awakes are static, so the constructor
 * resets them before each test.
 */
using Kivora.Engine.Core;
using Kivora.Game.App;
using Xunit;

namespace Kivora.Tests.App;

public class PersistenceTests
{
    /// <summary>
    /// Awakes is static and counts over all copies, while Updates belongs to one copy; together
    /// they tell a copy that only woke from one that also ran frames.
    /// </summary>
    public class Service : SingletonDonDestroy<Service>
    {
        public static int Awakes;
        public int Updates;
        protected override void Awake()
        {
            // The count goes up whatever the base decides, so a duplicate that is about to be
            // destroyed is counted too.
            base.Awake();
            Awakes++;
        }
        protected override void Update() => Updates++;
    }

    /// <summary>
    /// xUnit creates the class anew for each test, so this runs before each one; without it the
    /// Awakes count would carry over from test to test.
    /// </summary>
    public PersistenceTests()
    {
        Service.Instance = null;
        Service.Awakes = 0;
    }

    private static HeadlessHost TwoScenes(Action<Scene> first, Action<Scene> second)
    {
        var host = new HeadlessHost();
        host.AddScene("first", first);
        host.AddScene("second", second);
        host.Start();
        return host;
    }

    [Fact]
    public void TheMarkerKeepsItsObjectThroughLoads()
    {
        var host = TwoScenes(_ =>
        {
            new GameObject("ads").AddComponent<DontDestroyOnload>();
            new GameObject("plain");
        }, _ => { });
        // The reference is taken before the loads, since afterwards two objects carry this name
        // and a search could return either.
        var ads = GameObject.Find("ads");
        host.Engine.SceneManager.LoadScene("second");
        host.Step();
        host.Engine.SceneManager.LoadScene("first");
        host.Step();
        Assert.False(ads.IsDestroyed);
        Assert.Equal(2, Count("ads")); // the first scene made another one; the marker alone does not prevent that
        // The first "plain" went with its scene and the return to that scene made a new one, so
        // one is left and not two.
        Assert.Equal(1, Count("plain"));
    }

    [Fact]
    public void ReadingInstanceWithNoneMakesExactlyOneSurvivingObjectNamedAfterTheType()
    {
        var host = TwoScenes(_ => { }, _ => { });
        // Neither scene holds a Service, so the first read has to create it and the second has to
        // find it; Awakes stays at 1.
        var a = Service.Instance;
        var b = Service.Instance;
        Assert.Same(a, b);
        Assert.Equal(typeof(Service).FullName, a.Name);
        Assert.Equal(1, Service.Awakes);
        Assert.Equal(1, Count(typeof(Service).FullName));

        host.Engine.SceneManager.LoadScene("second");
        host.Step(3);
        Assert.False(a.IsDestroyed);
        Assert.Same(a, Service.Instance);
        Assert.Equal(1, Count(typeof(Service).FullName));
        Assert.True(a.Updates > 0);
    }

    [Fact]
    public void ALaterCopyInAnotherSceneDestroysItsOwnObject()
    {
        var host = TwoScenes(
            _ => new GameObject("sound").AddComponent<Service>(),
            _ => new GameObject("sound again").AddComponent<Service>());
        var first = Service.Instance;
        Assert.Equal("sound", first.Name); // the one placed in the scene became the instance
        host.Step();
        host.Engine.SceneManager.LoadScene("second");
        GameObject duplicate = null;
        Service duplicateService = null;
        // Subscribed after LoadScene but before the step that carries the load out. The duplicate
        // must be caught here, because it is already destroyed when the step returns.
        host.Engine.SceneManager.SceneLoaded += _ =>
        {
            duplicate = GameObject.Find("sound again");
            duplicateService = duplicate?.GetComponent<Service>();
        };
        host.Step();
        Assert.NotNull(duplicateService); // there when the scene was built, destroyed at the end of the frame like any destroy
        Assert.True(duplicate.IsDestroyed);
        Assert.Equal(0, duplicateService.Updates); // it never started
        Assert.Same(first, Service.Instance);
        Assert.False(first.IsDestroyed);
        // One wake for the instance and one for the duplicate.
        Assert.Equal(2, Service.Awakes);

        var replacement = new GameObject("replacement").AddComponent<Service>();
        // Assigning Instance replaces the current one even though that one is still alive.
        Service.Instance = replacement;
        Assert.Same(replacement, Service.Instance);
    }

    [Fact]
    public void ADestroyedInstanceCountsAsNone()
    {
        var host = TwoScenes(_ => { }, _ => { });
        var a = Service.Instance;
        Component.Destroy(a.GameObject);
        // Destroy takes effect in the frame, so the instance counts as gone only after this step.
        host.Step();
        var b = Service.Instance;
        Assert.NotSame(a, b);
        Assert.False(b.IsDestroyed);
    }

    /// <summary>
    /// Counts by exact name over the objects of the current engine, which shows duplicates that a
    /// search for one object would hide.
    /// </summary>
    private static int Count(string name)
    {
        var all = new List<GameObject>();
        GameEngine.Current.Queries.CollectObjects(all);
        return all.Count(o => o.Name == name);
    }
}
