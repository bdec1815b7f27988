using Kivora.Engine.Core;
using Kivora.Engine.Physics;
using Kivora.Engine.Platform;
using Kivora.Engine.Rendering;
using Kivora.Engine.UI;
using Kivora.Game.Content;
using Kivora.Game.Gameplay;
using Kivora.Game.Levels;
using Microsoft.Xna.Framework;
using Xunit;

namespace Kivora.Tests.Gameplay;

/// <summary>The game scene on a headless host with a fresh store; presses go through real input.</summary>
public sealed class GameSceneFixture
{
    public GameSceneFixture(Action seedPrefs = null, int width = 450, int height = 900)
    {
        UseMemoryStore();
        PlayerPrefs.DeleteAll();
        RunStats.Reset();
        Device.ResetCounters();
        seedPrefs?.Invoke();
        Host = new HeadlessHost(width, height);
        GameScenes.Register(Host.Engine.SceneManager, RunTestLevels.Catalog);
        Host.Start(1);
        Host.Step();
    }

    /// <summary>
    /// Tests never touch a store on disk: when the preference store can be swapped (the file-backed store has a
    /// settable Store and an in-memory store type), a fresh in-memory one is put in first.
    /// </summary>
    private static void UseMemoryStore()
    {
        var storeProperty = typeof(PlayerPrefs).GetProperty("Store", System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static);
        if (storeProperty == null || !storeProperty.CanWrite) return;
        var memory = typeof(PlayerPrefs).Assembly.GetTypes().FirstOrDefault(t => t.Name == "MemoryPreferenceStore");
        if (memory == null) throw new InvalidOperationException("the preference store has no in-memory store for tests");
        storeProperty.SetValue(null, Activator.CreateInstance(memory));
    }

    public HeadlessHost Host { get; }
    public GameEngine Engine => Host.Engine;
    public BirdManager2 Manager => GameObject.Find("BirdManager").GetComponent<BirdManager2>();
    public UIHandler Screen => GameObject.Find("UIHandler").GetComponent<UIHandler>();
    public GameObject Bird => Manager.TopBird;
    public BirdBehaviour BirdBehaviour => Bird.GetComponent<BirdBehaviour>();

    /// <summary>A point on the screen away from every button of the run.</summary>
    public Vector2 PlayArea => new(Kivora.Engine.Core.Screen.width * 0.5f, Kivora.Engine.Core.Screen.height * 0.3f);

    /// <summary>Presses and releases a widget by its object name, a frame apart, as a finger would.</summary>
    public void Click(string widgetName)
    {
        var widget = GameObject.Find(widgetName) ?? throw new InvalidOperationException(widgetName + " is not shown");
        var p = widget.Transform.Position;
        var screen = EventSystem.CanvasToScreen(new Vector2(p.X, p.Y));
        Host.Press(screen);
        Host.Step();
        Host.Release(screen);
        Host.Step();
    }

    public void StartRun() => Click("StartButton");

    public void Hold() => Host.Press(PlayArea);

    public void Release() => Host.Release(PlayArea);

    public int EggCount() => GameObject.FindGameObjectsWithTag("Egg").Length;

    /// <summary>The eggs that still travel with the column, lowest (first laid) first.</summary>
    public List<GameObject> ColumnEggs()
    {
        var list = new List<GameObject>();
        var t = Manager.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).GameObject.Tag == "Egg") list.Add(t.GetChild(i).GameObject);
        return list;
    }

    /// <summary>Holds until the column has <paramref name="n"/> eggs, then lets go.</summary>
    public void LayEggs(int n)
    {
        Hold();
        Assert.True(Host.StepUntil(() => ColumnEggs().Count >= n, 60 * 20), "column did not reach " + n + " eggs");
        Release();
        Host.Step();
    }

    /// <summary>A run under way on flat ground, a few frames after the start, with no level piece in its way.</summary>
    public static GameSceneFixture RunningOnFlatGround()
    {
        var f = new GameSceneFixture();
        f.FlattenWorld();
        f.StartRun();
        f.Host.Step(12);
        return f;
    }

    /// <summary>Swaps the level for one long flat ground, so a test can put its own pieces in the column's way.</summary>
    public void FlattenWorld()
    {
        var all = new List<GameObject>();
        Engine.Queries.CollectObjects(all);
        foreach (var obj in all)
        {
            bool level = obj.GetComponent<LandBehaviour2>() != null || obj.GetComponent<HMLevelBehaviour>() != null;
            if (level && obj.Transform.Parent == null) obj.SetActive(false);
        }
        // The home stays, as a win looks it up; the finish strip and ground it brings go with the level.
        var home = GameObject.Find("Home(Clone)").Transform;
        for (int i = 0; i < home.ChildCount; i++)
        {
            var piece = home.GetChild(i).GameObject;
            if (piece.GetComponent<BoxCollider2D>() != null) piece.SetActive(false);
        }
        AddBox("BottomBlock", new Vector2(200f, -0.5f), new Vector2(460f, 1f));
        Host.Step();
    }

    /// <summary>A static box with a tag (a piece without behaviour).</summary>
    public GameObject AddBox(string tag, Vector2 centre, Vector2 size, bool trigger = false)
    {
        var obj = new GameObject("Test" + tag) { Tag = tag };
        obj.Transform.Position = new Vector3(centre, 0f);
        var box = obj.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = trigger;
        return obj;
    }

    /// <summary>A real level piece of a grid character at a cell centre.</summary>
    public GameObject AddPiece(char piece, float x, float y)
    {
        var template = piece == 'P' ? PieceTemplateFactory.Perfect() : PieceTemplateFactory.Block(piece, new Material("Sprite", "TestBlast"));
        return Component.Instantiate(template, new Vector3(x, y, 0f), 0f);
    }

    public static T Private<T>(object target, string field) =>
        (T)target.GetType().GetField(field, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic).GetValue(target);
}
