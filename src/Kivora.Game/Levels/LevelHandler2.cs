using System.Globalization;
using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Engine.Rendering;
using Kivora.Engine.UI;
using Kivora.Game.Gameplay;
using Kivora.Game.Keys;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Levels;

/// <summary>
/// Lays out the level of a run once, in its start step: a hand-made level for the first levels, later a row of
/// land segments after the start segment, chosen at random and remembered as a level code so that a level lost
/// is rebuilt exactly. Then the home object at the end, the theme's sky, the progress bar's length, the
/// character unlock check and the marker where the bird last died.
/// </summary>
/// <remarks>
/// Stored values in another form never stop the build: a level code that cannot be replayed (or belongs to a
/// higher level) gives a fresh level whose code is stored; a bad unlock entry counts as unlocked and a missing
/// one as locked; a dead position that does not parse places no marker; a level number below 1 builds level 1.
/// Each case writes one log line.
/// </remarks>
public sealed class LevelHandler2 : Behaviour
{
    private const int ThemeZeroSkies = 10;
    /// <summary>Levels up to this one take their segments from <see cref="GentleSegments"/>; later ones any from <see cref="FirstWideSegment"/> on.</summary>
    public const int GentleLevelsUpTo = 30;

    public const int FirstWideSegment = 6;

    /// <summary>The segment choice table of the gentle levels (entries may be picked again).</summary>
    public static IReadOnlyList<int> GentleSegments { get; } = new[] { 8, 15, 16, 21, 22, 27, 30, 33, 34, 38, 43, 49, 50, 59, 63, 0, 2, 65, 66, 67, 68 };
    private const int UnlockCheckCount = 22;
    private const int UnlockLevelScale = 10000;

    private int landcount = 5;
    public GameObject startland;
    private Vector3 startpoint;
    public List<GameObject> lands = new();
    private GameObject land;
    public GameObject home;
    public GameObject spoint;
    private int levelno;
    private int prevlevelno;
    private string[] levelcodes;
    private string[] charunlockcode;
    private string levelcode = "";
    public UIHandler uihandler;
    public GameObject notifymenu;
    public GameObject newbird;
    public GameObject deadsign;
    private int newcharid;
    private int themeId;
    public Color[] topcolor = Array.Empty<Color>();
    public Color[] midcolor = Array.Empty<Color>();
    public Color[] botcolor = Array.Empty<Color>();
    public Color[] themetopcolor = Array.Empty<Color>();
    public Color[] thememidcolor = Array.Empty<Color>();
    public Color[] themebotcolor = Array.Empty<Color>();
    /// <summary>The hand-made levels' templates; none without it.</summary>
    public IHandMadeLevels handmade;
    public GameObject[] gradientbg = Array.Empty<GameObject>();
    private int[] complexityLevel1;

    private int[] _unlockLevels;

    /// <summary>
    /// Frames after the load at which the next hand-made level's template is made (0.7 to 1.5 ms): the level stands
    /// on its start screen then, where a millisecond of building shows nowhere; in the next level's load it would.
    /// </summary>
    private const int PrepareNextAfterFrames = 3;
    private int _prepareNextIn;

    /// <summary>The level number this build used (tests and tools read it).</summary>
    public int LevelNo => levelno;

    /// <summary>Where the home object was placed.</summary>
    public Vector3 HomePoint => startpoint;

    /// <summary>The segment placed last (the start segment before any).</summary>
    public GameObject LastLand => land;

    /// <summary>Id of the character unlocked last by this build; 0 when none.</summary>
    public int NewCharId => newcharid;

    public int ThemeId => themeId;

    protected override void Start()
    {
        // Level number and stored level code.
        levelno = PlayerPrefs.GetInt(ProgressKeys.LevelNo);
        if (levelno < 1)
        {
            Log.Warn("saved level number " + Format(levelno) + " is below 1; building level 1");
            levelno = 1;
            PlayerPrefs.SetInt(ProgressKeys.LevelNo, levelno);
        }
        string stored = PlayerPrefs.GetString(ProgressKeys.LevelCodex);
        // Three parts at most: a code of a million ";" is as malformed as one of three.
        levelcodes = stored.Split(';', 3);
        bool codeReadable = int.TryParse(levelcodes[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out prevlevelno);
        complexityLevel1 = GentleSegments.ToArray();

        // Hand-made level or generated level: a hand-made one is a single template.
        if (handmade != null && levelno <= handmade.Count)
        {
            var level = Instantiate(handmade.Level(levelno));
            startpoint = level.GetComponent<HMLevelBehaviour>().homePos.Position;
            _prepareNextIn = PrepareNextAfterFrames;
        }
        else
        {
            BuildGenerated(stored, codeReadable);
        }

        // Home at the end.
        Instantiate(home, startpoint, 0f);

        ApplyTheme();

        // Progress bar: from the start segment to the home.
        uihandler.slider.maxValue = MathF.Abs(startpoint.X - startland.Transform.Position.X);

        CheckUnlocks();
        PlaceDeadSign();
    }

    protected override void Update()
    {
        if (_prepareNextIn <= 0 || --_prepareNextIn > 0) return;
        handmade.Prepare(levelno + 1);
    }

    private void BuildGenerated(string stored, bool codeReadable)
    {
        // Segment count by level band.
        int n = levelno;
        if (n <= 20) landcount = 10;
        else if (n <= 30) landcount = Kivora.Engine.Core.Random.Range(10, 12);
        else if (n <= 40) landcount = Kivora.Engine.Core.Random.Range(12, 15);
        else if (n <= 50) landcount = Kivora.Engine.Core.Random.Range(15, 18);
        else landcount = Kivora.Engine.Core.Random.Range(15, 20);

        // Replay of the stored level, or a fresh one.
        int[] replay = null;
        if (!codeReadable)
        {
            Log.Warn("stored level code " + Log.Quote(stored) + " does not start with a level number; building a fresh level " + Format(n));
        }
        else if (prevlevelno == n && levelcodes.Length == 2 && levelcodes[1].AsSpan().Count(',') >= MostSegments(n))
        {
            // Replayed in full, a code of a million indices would take minutes and gigabytes.
            Log.Warn("stored level code " + Log.Quote(stored) + " has more segments than level " + Format(n) + " can have; building a fresh level");
        }
        else if (prevlevelno == n)
        {
            replay = ReadIndices();
            if (replay == null)
                Log.Warn("stored level code " + Log.Quote(stored) + " cannot be replayed; building a fresh level " + Format(n));
        }
        else if (prevlevelno > n)
        {
            // Left as it was, such a code would place no segment and the home at the origin.
            Log.Warn("stored level code is of level " + Format(prevlevelno) + ", above level " + Format(n) + "; building a fresh level");
        }

        land = startland;
        var s = startland.Transform.Position;
        startpoint = new Vector3(6f, s.Y, s.Z);
        if (replay != null)
        {
            for (int i = 0; i < replay.Length; i++) Place(lands[replay[i]]);
            return;
        }

        prevlevelno = n;
        for (int i = 0; i < landcount; i++) Place(GetNextLand2());
        levelcode = levelcode.Substring(1);
        levelcode = Format(n) + ";" + levelcode;
        PlayerPrefs.SetString(ProgressKeys.LevelCodex, levelcode);
    }

    /// <summary>The most segments a generated level <paramref name="n"/> has: the top of its band in the table above.</summary>
    private static int MostSegments(int n) => n <= 20 ? 10 : n <= 30 ? 11 : n <= 40 ? 14 : n <= 50 ? 17 : 19;

    private void Place(GameObject template)
    {
        var copy = Instantiate(template, startpoint, 0f);
        startpoint.X += copy.GetComponent<LandBehaviour2>().landwidth;
        land = copy;
    }

    /// <summary>The segment indices of a stored code, or null when one is missing, not a number or out of range.</summary>
    private int[] ReadIndices()
    {
        if (levelcodes.Length != 2) return null;
        var parts = levelcodes[1].Split(',');
        var indices = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out int index)
                || index >= lands.Count || lands[index] == null)
            {
                return null;
            }

            indices[i] = index;
        }
        return indices;
    }

    private GameObject GetNextLand2()
    {
        int index = levelno <= GentleLevelsUpTo
            ? complexityLevel1[Kivora.Engine.Core.Random.Range(0, complexityLevel1.Length)]
            : Kivora.Engine.Core.Random.Range(FirstWideSegment, lands.Count);
        levelcode += "," + Format(index);
        return lands[index];
    }

    // Theme sky: its background and its three gradient colours.
    private void ApplyTheme()
    {
        themeId = PlayerPrefs.GetInt(ProgressKeys.SelectedTheme);
        int t = themeId;
        if (t < 0 || t >= gradientbg.Length)
        {
            // The block sprites fall back to theme 0 for such a value; the sky does the same.
            Log.Warn("saved theme " + Format(t) + " has no background; this level uses theme 0's");
            t = 0;
        }
        if (t == 0)
        {
            int c = (levelno - 1) % ThemeZeroSkies;
            SetGradient(gradientbg[0], topcolor[c], midcolor[c], botcolor[c]);
        }
        else
        {
            SetGradient(gradientbg[t], themetopcolor[t], thememidcolor[t], themebotcolor[t]);
        }
    }

    private static void SetGradient(GameObject background, Color top, Color mid, Color bottom)
    {
        background.SetActive(true);
        var renderer = background.GetComponent<MeshRenderer>();
        var material = renderer.material;
        material.SetColor("_ColorTop", top);
        material.SetColor("_ColorMid", mid);
        material.SetColor("_ColorBot", bottom);
        renderer.material = material;
    }

    // Character unlocks: characters whose level has been reached, with the new-character menu for the last one.
    private void CheckUnlocks()
    {
        _unlockLevels = new[] { 10, 20, 30, 40, 50, 60, 70, 80, 90, 100, 110, 120, 130, 140, 150, 160, 170, 180, 190, 200, 210, 220 };
        string stored = PlayerPrefs.GetString(ProgressKeys.CharUnlock);
        if (!ProgressKeys.IsReadableUnlockList(stored))
        {
            Log.Warn("unlock list " + Log.Quote(stored) + " cannot be read; it counts as missing");
            stored = ProgressKeys.AllUnlocked;
        }
        charunlockcode = stored.Split(',');
        if (charunlockcode.Length < UnlockCheckCount)
        {
            Log.Warn("unlock list " + Log.Quote(stored) + " has " + Format(charunlockcode.Length) + " entries; the missing ones count as locked");
            var padded = new string[UnlockCheckCount];
            for (int i = 0; i < padded.Length; i++) padded[i] = i < charunlockcode.Length ? charunlockcode[i] : "0";
            charunlockcode = padded;
        }
        bool badEntry = false;
        var s = new System.Text.StringBuilder(UnlockCheckCount * 2);
        for (int i = 0; i < UnlockCheckCount; i++)
        {
            if (!int.TryParse(charunlockcode[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int state))
            {
                badEntry = true;
                state = 1;
            }
            // Only 0 is locked here: any other entry is saved back as the 1 that every reader takes for unlocked.
            string normal = state == 0 ? "0" : "1";
            if (charunlockcode[i] != normal) { badEntry = true; charunlockcode[i] = normal; }
            if (levelno >= _unlockLevels[i] * UnlockLevelScale && state == 0)
            {
                uihandler.isnotify = false;
                PlayerPrefs.SetInt(ProgressKeys.Notify, 1);
                notifymenu.SetActive(true);
                var manager = GameObject.Find("BirdManager").GetComponent<BirdManager2>();
                newbird.GetComponent<Image>().sprite = manager.GetBirdImg(i);
                charunlockcode[i] = "1";
                newcharid = i + 1;
            }
            s.Append(',').Append(charunlockcode[i]);
        }
        if (badEntry) Log.Warn("unlock list " + Log.Quote(stored) + " has entries other than 0 and 1; they count as unlocked");
        PlayerPrefs.SetString(ProgressKeys.CharUnlock, s.ToString(1, s.Length - 1));
    }

    // Dead-position marker: where the bird last died on this level.
    private void PlaceDeadSign()
    {
        string stored = PlayerPrefs.GetString(ProgressKeys.DeadPos);
        if (stored == ProgressKeys.NoDeadPos) return;
        var parts = stored.Split(',');
        if (parts.Length < 2
            || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
            || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)
            || !float.IsFinite(x) || !float.IsFinite(y))
        {
            Log.Warn("stored dead position " + Log.Quote(stored) + " is not two numbers; no marker this time");
            return;
        }
        Instantiate(deadsign, new Vector3(x, y, 0f), deadsign.Transform.Rotation);
    }

    /// <summary>The new-character menu's button that takes the new character: select it and start again with it.</summary>
    public void SelectNewChar()
    {
        uihandler.isnotify = false;
        PlayerPrefs.SetInt(ProgressKeys.SelectedChar, newcharid);
        var scenes = GameEngine.Current?.SceneManager;
        if (scenes?.ActiveScene != null) scenes.LoadScene(scenes.ActiveScene.Name);
    }

    /// <summary>The new-character menu's close button: the level stays as built.</summary>
    public void CancelNotifyMenu()
    {
        uihandler.isnotify = true;
        notifymenu.SetActive(false);
    }

    private static string Format(int v) => v.ToString(CultureInfo.InvariantCulture);
}
