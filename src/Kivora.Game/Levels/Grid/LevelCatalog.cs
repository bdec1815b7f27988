using System.Globalization;
using Kivora.Engine.Core;

namespace Kivora.Game.Levels.Grid;

/// <summary>
/// Every level grid of the game: the land segments by index, the hand-made levels by number and the
/// start segment. A missing or broken file is logged once and replaced by flat ground, so indices
/// stay stable and a level can always be built.
/// </summary>
public sealed class LevelCatalog
{
    /// <summary>The builder's segment list must reach this many entries (the gentle table names index 68).</summary>
    public const int MinSegments = 69;

    /// <summary>x of the first piece after the start segment; hand-made levels are placed here too.</summary>
    public const float FirstPieceX = 6f;

    public const string StartLandName = "StartLand";

    /// <summary>Finish cells at the front of the home object, then ground under the end glide and the view.</summary>
    public const int HomeFinishCells = 4;
    public const int HomeGroundCells = 20;

    private const int StandInSegmentWidth = 10;
    private const int StandInLevelWidth = 24;

    private static readonly Lazy<LevelCatalog> SharedCatalog = new(() => Load(FindLevelsFolder()), LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly List<string> _problems = new();

    private LevelCatalog(string folder) => LevelsFolder = folder;

    /// <summary>The catalogue of the running game, read once per process.</summary>
    public static LevelCatalog Shared => SharedCatalog.Value;

    /// <summary>The content/levels folder that was read; null when none was found.</summary>
    public string LevelsFolder { get; }

    /// <summary>Segment templates by index (never fewer than <see cref="MinSegments"/>).</summary>
    public IReadOnlyList<LevelGrid> Segments { get; private set; }

    /// <summary>Hand-made levels: entry 0 is level 1. H = its count.</summary>
    public IReadOnlyList<LevelGrid> HandMade { get; private set; }

    /// <summary>The start segment, "StartLand": flat ground from x = 0.</summary>
    public LevelGrid StartLand { get; private set; }

    /// <summary>One line per file that was missing or could not be read.</summary>
    public IReadOnlyList<string> Problems => _problems;

    /// <summary>Segment i, or null when i is out of range.</summary>
    public LevelGrid Segment(int index) => index >= 0 && index < Segments.Count ? Segments[index] : null;

    /// <summary>The grid of hand-made level n (1-based), or null when n is not a hand-made level.</summary>
    public LevelGrid HandMadeLevel(int levelNo) => levelNo >= 1 && levelNo <= HandMade.Count ? HandMade[levelNo - 1] : null;

    /// <summary>content/levels next to the running assembly (the game copies it there), else up from it towards the repository.</summary>
    public static string FindLevelsFolder()
    {
        string dir = AppContext.BaseDirectory;
        for (int depth = 0; dir != null && depth < 8; depth++)
        {
            string candidate = Path.Combine(dir, "content", "levels");
            if (Directory.Exists(Path.Combine(candidate, "segments"))) return candidate;
            dir = Path.GetDirectoryName(dir.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar));
        }
        return null;
    }

    /// <summary>Reads a levels folder afresh (tests and tools; the game uses <see cref="Shared"/>).</summary>
    public static LevelCatalog Load(string levelsFolder)
    {
        var catalog = new LevelCatalog(levelsFolder);
        if (levelsFolder == null || !Directory.Exists(levelsFolder))
            catalog.Problem("no content/levels folder found; every level piece is flat ground");

        catalog.Segments = catalog.LoadNumbered("segments", 0, MinSegments, n => Flat("segments/" + Two(n) + ".txt", StandInSegmentWidth, null));
        catalog.HandMade = catalog.LoadNumbered("handmade", 1, 0, n => Flat("handmade/" + Two(n) + ".txt", StandInLevelWidth, StandInLevelWidth - 9));
        catalog.StartLand = catalog.LoadOne("start.txt") ?? Flat("start.txt", 6, null);
        for (int i = 0; i < catalog.HandMade.Count; i++)
        {
            if (!catalog.HandMade[i].HasHome)
            {
                catalog.Problem("handmade/" + Two(i + 1) + ".txt has no home marker 'h'; flat ground is used instead");
                catalog.ReplaceHandMade(i, Flat(catalog.HandMade[i].Name, StandInLevelWidth, StandInLevelWidth - 9));
            }
        }

        return catalog;
    }

    private void ReplaceHandMade(int i, LevelGrid grid)
    {
        var list = new List<LevelGrid>(HandMade);
        list[i] = grid;
        HandMade = list;
    }

    private List<LevelGrid> LoadNumbered(string sub, int first, int minCount, Func<int, LevelGrid> standIn)
    {
        var byNumber = new SortedDictionary<int, string>();
        string dir = LevelsFolder == null ? null : Path.Combine(LevelsFolder, sub);
        if (dir != null && Directory.Exists(dir))
        {
            foreach (string path in Directory.GetFiles(dir, "*.txt"))
            {
                string stem = Path.GetFileNameWithoutExtension(path);
                if (stem.Length > 0 && stem.All(char.IsAsciiDigit)
                    && int.TryParse(stem, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= first && n < 1000)
                {
                    byNumber[n] = path;
                }
                else
                {
                    Problem(sub + "/" + Path.GetFileName(path) + " is not named by a number; skipped");
                }
            }
        }
        else if (LevelsFolder != null)
        {
            Problem("no " + sub + " folder in " + LevelsFolder);
        }

        int last = byNumber.Count == 0 ? first - 1 : byNumber.Keys.Max();
        int end = Math.Max(last + 1, first + minCount);
        var list = new List<LevelGrid>();
        for (int n = first; n < end; n++)
        {
            string name = sub + "/" + Two(n) + ".txt";
            LevelGrid grid = null;
            if (byNumber.TryGetValue(n, out string path)) grid = Read(path, name);
            else Problem(name + " is missing; flat ground is used instead");
            list.Add(grid ?? standIn(n));
        }
        return list;
    }

    private LevelGrid LoadOne(string file)
    {
        if (LevelsFolder == null) return null;
        string path = Path.Combine(LevelsFolder, file);
        if (!File.Exists(path))
        {
            Problem(file + " is missing; flat ground is used instead");
            return null;
        }
        return Read(path, file);
    }

    private LevelGrid Read(string path, string name)
    {
        try
        {
            return LevelGridParser.ParseFile(path, name);
        }
        catch (LevelGridException e)
        {
            Problem(e.Message + "; flat ground is used instead");
            return null;
        }
    }

    private void Problem(string line)
    {
        _problems.Add(line);
        Log.Warn("levels: " + line);
    }

    private static string Two(int n) => n.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>Flat ground of the given width, with a home marker at a column when given.</summary>
    private static LevelGrid Flat(string name, int width, int? homeColumn)
    {
        var tiles = new GridTile[width * 2];
        for (int c = 0; c < width; c++) tiles[width + c] = GridTile.Ground;
        Microsoft.Xna.Framework.Vector2? home = homeColumn.HasValue ? new Microsoft.Xna.Framework.Vector2(homeColumn.Value, 0f) : null;
        return new LevelGrid(name, width, 1, "stand-in", width, 1, 0, tiles, Array.Empty<GridPlatform>(), home, isStandIn: true);
    }
}
