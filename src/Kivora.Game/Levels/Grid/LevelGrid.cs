using Microsoft.Xna.Framework;

namespace Kivora.Game.Levels.Grid;

/// <summary>
/// A parsed level grid: a land segment, a hand-made level or the start segment.
/// Positions are relative to the piece's own position (its left edge on the ground surface).
/// </summary>
public sealed class LevelGrid
{
    private readonly GridTile[] _tiles;

    public LevelGrid(string name, float landWidth, int difficulty, string note, int width, int topRow, int bottomRow,
        GridTile[] tiles, IReadOnlyList<GridPlatform> platforms, Vector2? homePos, bool isStandIn = false)
    {
        Name = name;
        LandWidth = landWidth;
        Difficulty = difficulty;
        Note = note ?? "";
        Width = width;
        TopRow = topRow;
        BottomRow = bottomRow;
        _tiles = tiles;
        Platforms = platforms;
        HasHome = homePos.HasValue;
        HomePos = homePos ?? Vector2.Zero;
        IsStandIn = isStandIn;
        var cells = new List<GridCell>();
        for (int row = topRow; row >= bottomRow; row--)
        {
            for (int column = 0; column < width; column++)
            {
                GridTile t = TileAt(column, row);
                if (t != GridTile.Empty) cells.Add(new GridCell(t, column, row));
            }
        }

        Cells = cells;
    }

    /// <summary>The file it came from, relative to the levels folder ("segments/41.txt").</summary>
    public string Name { get; }

    /// <summary>`landwidth`: distance from this piece's position to the next piece's position.</summary>
    public float LandWidth { get; }

    /// <summary>1 (easy) to 10 (hard), for review.</summary>
    public int Difficulty { get; }

    public string Note { get; }

    /// <summary>Number of columns.</summary>
    public int Width { get; }

    /// <summary>Highest row (row 0 is the ground line).</summary>
    public int TopRow { get; }

    /// <summary>Lowest row: 0, or negative when the grid has lines below the ground.</summary>
    public int BottomRow { get; }

    /// <summary>Every non-empty static cell, top row first, left to right (platform cells are in <see cref="Platforms"/>).</summary>
    public IReadOnlyList<GridCell> Cells { get; }

    public IReadOnlyList<GridPlatform> Platforms { get; }

    /// <summary>A hand-made level's home marker was found; <see cref="HomePos"/> is meaningful.</summary>
    public bool HasHome { get; }

    /// <summary>`homePos`: where the home object goes, the left edge of the 'h' cell at the bottom of that cell.</summary>
    public Vector2 HomePos { get; }

    /// <summary>A flat filler put in place of a file that was missing or broken.</summary>
    public bool IsStandIn { get; }

    /// <summary>Centre of a cell relative to the piece's position.</summary>
    public static Vector2 CellCentre(int column, int row) => new(column + 0.5f, row - 0.5f);

    /// <summary>The static tile at a cell; Empty outside the grid.</summary>
    public GridTile TileAt(int column, int row)
    {
        if (column < 0 || column >= Width || row > TopRow || row < BottomRow) return GridTile.Empty;
        return _tiles[(TopRow - row) * Width + column];
    }

    public int Count(GridTile tile)
    {
        int n = 0;
        for (int i = 0; i < _tiles.Length; i++) if (_tiles[i] == tile) n++;
        return n;
    }

    public override string ToString() => Name;
}
