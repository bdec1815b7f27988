using Kivora.Game.Levels.Grid;

namespace Kivora.Tools.Solver;

/// <summary>A solid cell of the level solver's world: its rectangle, tile and id.</summary>
internal readonly struct SolverBox
{
    public SolverBox(float x0, float x1, float y0, float y1, GridTile tile, int id, bool moving = false)
    {
        X0 = x0; X1 = x1; Y0 = y0; Y1 = y1; Tile = tile; Id = id; Moving = moving;
    }

    public readonly float X0, X1, Y0, Y1;
    public readonly GridTile Tile;
    public readonly int Id;
    public readonly bool Moving;
}
