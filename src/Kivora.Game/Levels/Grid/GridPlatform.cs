using Microsoft.Xna.Framework;

namespace Kivora.Game.Levels.Grid;

/// <summary>
/// A moving platform: the cells of one letter a..e, moved as one piece towards <see cref="Target"/>.
/// Its position is the centre of its cells' bounding box; the trigger distances are measured from there.
/// </summary>
public sealed class GridPlatform
{
    public GridPlatform(char letter, GridTile kind, IReadOnlyList<GridCell> cells, Vector2 delta,
        int movingType, float animSpeed, float triggerDistance, float triggerDistanceY)
    {
        Letter = letter;
        Kind = kind;
        Cells = cells;
        Delta = delta;
        MovingType = movingType;
        AnimSpeed = animSpeed;
        TriggerDistance = triggerDistance;
        TriggerDistanceY = triggerDistanceY;
        int minC = int.MaxValue, maxC = int.MinValue, minR = int.MaxValue, maxR = int.MinValue;
        for (int i = 0; i < cells.Count; i++)
        {
            minC = Math.Min(minC, cells[i].Column);
            maxC = Math.Max(maxC, cells[i].Column);
            minR = Math.Min(minR, cells[i].Row);
            maxR = Math.Max(maxR, cells[i].Row);
        }
        Vector2 lo = LevelGrid.CellCentre(minC, minR), hi = LevelGrid.CellCentre(maxC, maxR);
        Position = (lo + hi) * 0.5f;
    }

    public char Letter { get; }

    /// <summary>The tile every cell of the platform is built as (its tag and look).</summary>
    public GridTile Kind { get; }

    /// <summary>The cells at their start positions (their <see cref="GridCell.Tile"/> is <see cref="Kind"/>).</summary>
    public IReadOnlyList<GridCell> Cells { get; }

    /// <summary>Start position of the platform object, relative to the level piece.</summary>
    public Vector2 Position { get; }

    /// <summary>How far the target lies from <see cref="Position"/>.</summary>
    public Vector2 Delta { get; }

    /// <summary>The target point, relative to the level piece.</summary>
    public Vector2 Target => Position + Delta;

    /// <summary>`movingType`: 0 triggers on horizontal distance, 1 on horizontal and vertical distance.</summary>
    public int MovingType { get; }

    /// <summary>`animSpeed`, units per second.</summary>
    public float AnimSpeed { get; }

    /// <summary>`triggerDistance`.</summary>
    public float TriggerDistance { get; }

    /// <summary>`triggerDistanceY`.</summary>
    public float TriggerDistanceY { get; }

    /// <summary>Offset of a cell from the platform's position (where its block sits under the platform object).</summary>
    public Vector2 LocalOffset(GridCell cell) => cell.Offset - Position;
}
