/*
 * Boots the game scene in a headless host so that tests can drive it and look at what was built.
 * The constructor sets the static state first (preference store, random seed), then registers the
 * scenes with the small catalogue and steps the host; the queries read live objects from that
 * engine. The catalogue is made once, from texts in memory, and shared by the instances, whereas
 * each instance has its own host.
 */
using System.Globalization;
using System.Text;
using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Game.Content;
using Kivora.Game.Gameplay;
using Kivora.Game.Keys;
using Kivora.Game.Levels;
using Kivora.Game.Levels.Grid;

namespace Kivora.Tests.Levels;

/// <summary>
/// The game scene built from a small grid catalogue: two hand-made levels (homes at columns 12 and 15) and 69
/// segments whose widths (8 to 12) tell them apart, each with one star. A fresh in-memory store per fixture.
/// </summary>
public sealed class LevelScene : IDisposable
{
    /// <summary>
    /// MakeCatalog indexes HomeColumns up to this count, so the two must change together.
    /// </summary>
    public const int HandMadeCount = 2;
    public static readonly int[] HomeColumns = { 12, 15 };

    private static readonly Lazy<LevelCatalog> SmallCatalog = new(MakeCatalog);

    public LevelScene(Action seedPrefs = null, int seed = 1)
    {
        PlayerPrefs.Store = new MemoryPreferenceStore();
        ProgressKeys.SetInitialValues();
        // Runs after the initial values, so that a test's own values win, and before the host
        // starts, so that the scene sees them.
        seedPrefs?.Invoke();
        // The full name is needed because System also has a Random.
        Kivora.Engine.Core.Random.InitState(seed);
        Host = new HeadlessHost();
        GameScenes.Register(Host.Engine.SceneManager, Catalog);
        Host.Start(1);
        Host.Step();
    }

    public static LevelCatalog Catalog => SmallCatalog.Value;

    /// <summary>Segment i's width in the small catalogue.</summary>
    public static float WidthOf(int index) => 8 + index % 5;

    public HeadlessHost Host { get; }
    public GameEngine Engine => Host.Engine;
    public LevelHandler2 Handler => GameObject.Find(LevelLayerBuilder.HandlerName).GetComponent<LevelHandler2>();
    public UIHandler Screen => GameObject.Find("UIHandler").GetComponent<UIHandler>();

    /// <summary>The placed segments, left to right: template index and x.</summary>
    public List<(int Index, float X)> Lands()
    {
        var all = new List<GameObject>();
        Engine.Queries.CollectObjects(all);
        var lands = new List<(int, float)>();
        foreach (var obj in all)
        {
            // The name and component tests come before the parse, which needs two digits after
            // "Land": "Land07" gives 7.
            if (obj.Name.StartsWith("Land", StringComparison.Ordinal) && obj.GetComponent<LandBehaviour2>() != null)
                lands.Add((int.Parse(obj.Name.Substring(4, 2), CultureInfo.InvariantCulture), obj.Transform.Position.X));
        }

        // Sorting by x gives the left-to-right order whatever order the objects were collected in.
        lands.Sort((a, b) => a.Item2.CompareTo(b.Item2));
        return lands;
    }

    public List<GameObject> Named(string name)
    {
        var all = new List<GameObject>();
        Engine.Queries.CollectObjects(all);
        return all.FindAll(o => o.Name == name);
    }

    /// <summary>Loads the game scene again, as a retry does, and runs its start steps.</summary>
    public void Reload()
    {
        Engine.SceneManager.LoadScene(GameScenes.Main);
        Host.Step(2);
    }

    public void Dispose()
    {
        Engine.Shutdown();
    }

    private static LevelCatalog MakeCatalog()
    {
        var files = new Dictionary<string, string> { ["start.txt"] = "landwidth: 6\n\n......\nGGGGGG\n" };
        for (int i = 0; i < 69; i++)
        {
            int w = (int)WidthOf(i);
            // Segment 0 becomes "...*...." over eight G, so the star is in column 3 at each width.
            files["segments/" + i.ToString("00", CultureInfo.InvariantCulture) + ".txt"] =
                "landwidth: " + w + "\n\n" + "...*".PadRight(w, '.') + "\n" + new string('G', w) + "\n";
        }
        for (int k = 0; k < HandMadeCount; k++)
        {
            // Leaves nine empty cells after the home: for column 12 the width is 22, made of 12
            // dots, 'h' and 9 dots.
            int w = HomeColumns[k] + 10;
            var text = new StringBuilder("landwidth: " + w + "\n\n");
            text.Append(new string('.', HomeColumns[k])).Append('h').Append(new string('.', w - HomeColumns[k] - 1)).Append('\n');
            text.Append(new string('G', w)).Append('\n');
            // Hand-made files are numbered from 1, unlike the segments, which start at 00.
            files["handmade/" + (k + 1).ToString("00", CultureInfo.InvariantCulture) + ".txt"] = text.ToString();
        }
        return GridFolder.Load(files);
    }
}
