using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Kivora.Engine.Core;
using Kivora.Engine.Rendering;
using Kivora.Game.Content.Art;
using Kivora.Game.Levels;
using Kivora.Game.Levels.Grid;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Content;

/// <summary>
/// The level templates of a grid catalogue: one per land segment (with its <c>landwidth</c>), one per
/// hand-made level (with its home marker), the start segment, the home object and the dead-position marker.
/// Made once per catalogue and process, so a reload of the game scene only copies them. A hand-made level's template
/// is made when it is first asked for and kept while the level or the one before it is played: two of them at a time
/// instead of all ten (about 1.5 MB of objects), since progress only goes forward.
/// </summary>
public sealed class LevelTemplateSet : IHandMadeLevels
{
    /// <summary>Ground left of the start segment, so the view behind the column's start is never empty.</summary>
    public const int StartGroundBefore = 12;

    private static readonly ConditionalWeakTable<LevelCatalog, LevelTemplateSet> Made = new();
    private static readonly object Gate = new();

    private readonly LevelCatalog _catalog;
    private readonly LevelPieces _pieces = new();
    private readonly GameObject[] _handMade;

    private LevelTemplateSet(LevelCatalog catalog)
    {
        var clock = Stopwatch.StartNew();
        _catalog = catalog;
        var segments = new List<GameObject>(catalog.Segments.Count);
        for (int i = 0; i < catalog.Segments.Count; i++)
            segments.Add(Segment("Land" + i.ToString("00", CultureInfo.InvariantCulture), catalog.Segments[i], _pieces, 0));
        Segments = segments;
        _handMade = new GameObject[catalog.HandMade.Count];

        StartLand = Segment(LevelCatalog.StartLandName, catalog.StartLand, _pieces, StartGroundBefore);
        Home = HomeObject(_pieces);
        DeadSign = DeadSignObject();
        clock.Stop();
        BuildTime = clock.Elapsed;
        Log.Info("level templates: " + Segments.Count.ToString(CultureInfo.InvariantCulture) + " segments in "
            + clock.Elapsed.TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture) + " ms");
    }

    /// <summary>The templates of the game's own catalogue.</summary>
    public static LevelTemplateSet Shared => For(LevelCatalog.Shared);

    /// <summary>The templates of a catalogue, made on first use.</summary>
    public static LevelTemplateSet For(LevelCatalog catalog)
    {
        lock (Gate)
        {
            if (!Made.TryGetValue(catalog, out var templates))
            {
                templates = new LevelTemplateSet(catalog);
                Made.Add(catalog, templates);
            }
            return templates;
        }
    }

    /// <summary>Segment templates by index: the builder's <c>lands</c>.</summary>
    public List<GameObject> Segments { get; }

    /// <inheritdoc/>
    public int Count => _handMade.Length;

    /// <summary>
    /// The template of hand-made level <paramref name="levelNo"/> (1 to <see cref="Count"/>), made if it is not kept.
    /// The templates of other levels than this one and the next are let go.
    /// </summary>
    public GameObject Level(int levelNo)
    {
        lock (Gate)
        {
            var template = Kept(levelNo);
            for (int i = 0; i < _handMade.Length; i++)
                if (i + 1 != levelNo && i != levelNo) _handMade[i] = null;
            return template;
        }
    }

    /// <inheritdoc/>
    public void Prepare(int levelNo)
    {
        if (levelNo < 1 || levelNo > _handMade.Length) return;
        lock (Gate) Kept(levelNo);
    }

    /// <summary>Whether the template of hand-made level <paramref name="levelNo"/> is kept (tests).</summary>
    public bool HandMadeKept(int levelNo)
    {
        lock (Gate) return _handMade[levelNo - 1] != null;
    }

    private GameObject Kept(int levelNo) =>
        _handMade[levelNo - 1] ??= BuildHandMadeLevel(levelNo, _catalog.HandMade[levelNo - 1], _pieces);

    /// <summary>The start segment; its copy in the scene is named "StartLand".</summary>
    public GameObject StartLand { get; }

    public GameObject Home { get; }

    public GameObject DeadSign { get; }

    public TimeSpan BuildTime { get; }

    private static GameObject Segment(string name, LevelGrid grid, LevelPieces pieces, int groundBefore)
    {
        var root = GameObject.CreateTemplate(name);
        root.AddComponent<LandBehaviour2>().landwidth = grid.LandWidth;
        LevelGridPlacer.Fill(root, grid, pieces, groundBefore);
        return root;
    }

    /// <summary>Columns of a hand-made level worth one segment's points.</summary>
    private const int HandMadeStretch = 10;

    private static GameObject BuildHandMadeLevel(int levelNo, LevelGrid grid, LevelPieces pieces)
    {
        var root = GameObject.CreateTemplate("HandMade" + levelNo.ToString("00", CultureInfo.InvariantCulture));
        root.Transform.Position = new Vector3(LevelCatalog.FirstPieceX, 0f, 0f);
        // The home object brings its own finish strip and ground: the level's ground under it would hide the finish.
        int homeColumn = (int)MathF.Round(grid.HomePos.X);
        LevelGridPlacer.Fill(root, grid, pieces, 0, cell => cell.Row <= 0 && cell.Column >= homeColumn
            && cell.Column < homeColumn + LevelCatalog.HomeFinishCells + LevelCatalog.HomeGroundCells && cell.Tile is GridTile.Ground or GridTile.Earth or GridTile.Finish);
        var marker = CharacterTemplateFactory.Child(root, "HomePos", new Vector3(grid.HomePos, 0f));
        root.AddComponent<HMLevelBehaviour>().homePos = marker.Transform;
        // A hand-made level is one template, so it scores by stretches, as a generated level scores by segments.
        for (int x = 0; x + HandMadeStretch <= homeColumn; x += HandMadeStretch)
            CharacterTemplateFactory.Child(root, "Stretch", new Vector3(x, 0f, 0f)).AddComponent<LandBehaviour2>().landwidth = HandMadeStretch;
        return root;
    }

    /// <summary>
    /// The level's end: the run's home (its first child marks where the column stops), the finish strip that
    /// the column's downward rays meet, and ground for the glide and the view beyond.
    /// </summary>
    private static GameObject HomeObject(LevelPieces pieces)
    {
        var home = PieceTemplateFactory.Home();
        var tiles = new GridTile[2 * (LevelCatalog.HomeFinishCells + LevelCatalog.HomeGroundCells)];
        int width = LevelCatalog.HomeFinishCells + LevelCatalog.HomeGroundCells;
        for (int c = 0; c < width; c++) tiles[width + c] = c < LevelCatalog.HomeFinishCells ? GridTile.Finish : GridTile.Ground;
        var grid = new LevelGrid("home", width, 1, "home", width, 1, 0, tiles, Array.Empty<GridPlatform>(), null);
        LevelGridPlacer.Fill(home, grid, pieces);
        return home;
    }

    private static GameObject DeadSignObject()
    {
        var sign = GameObject.CreateTemplate("DeadSign");
        // The stored point is the bird's centre; the flag stands on what the bird stood on.
        var flag = CharacterTemplateFactory.Child(sign, "Flag", new Vector3(0f, -0.5f, 0f));
        var sr = flag.AddComponent<SpriteRenderer>();
        sr.sprite = ArtLibrary.Shared.Props.DeadMarker;
        sr.sortingOrder = PieceTemplateFactory.BlockSorting + 3;
        return sign;
    }
}
