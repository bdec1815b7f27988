using Microsoft.Xna.Framework;

namespace Kivora.Game.Levels.Grid;

/// <summary>
/// One non-empty cell. Column 0 is the grid's left column; row 0 is the ground line, rows above are
/// positive and the lines after "below:" are -1, -2, ... <see cref="Offset"/> is the cell's centre
/// relative to the level piece's own position.
/// </summary>
public readonly struct GridCell
{
    public GridCell(GridTile tile, int column, int row)
    {
        Tile = tile;
        Column = column;
        Row = row;
    }

    public GridTile Tile { get; }
    public int Column { get; }
    public int Row { get; }

    public Vector2 Offset => LevelGrid.CellCentre(Column, Row);

    public string Tag => GridTiles.Tag(Tile);

    public override string ToString() => GridTiles.ToChar(Tile) + " at (" + Column + ", " + Row + ")";
}
