/*
 * Turns a grid platform into solver boxes placed relative to the platform, so moving it needs only
 * a new position. The constructor does all the work, and the fields cannot be reassigned
 * afterwards.
 */
using Kivora.Game.Levels.Grid;
using Microsoft.Xna.Framework;

namespace Kivora.Tools.Solver;

/// <summary>A moving platform as the level solver moves it: its settings and its boxes relative to its position.</summary>
internal sealed class SolverPlatform
{
    /// <summary>
    /// Each cell takes the next id and the caller's counter moves on: three cells entered at 10 get
    /// 10, 11 and 12, leaving 13.
    /// </summary>
    public SolverPlatform(GridPlatform p, ref int id)
    {
        StartX = p.Position.X;
        StartY = p.Position.Y;
        TargetX = p.Target.X;
        TargetY = p.Target.Y;
        Type = p.MovingType;
        Speed = p.AnimSpeed;
        Trigger = p.TriggerDistance;
        TriggerY = p.TriggerDistanceY;
        var boxes = new List<SolverBox>();
        foreach (GridCell c in p.Cells)
        {
            Vector2 o = p.LocalOffset(c);
            boxes.Add(new SolverBox(o.X - 0.5f, o.X + 0.5f, o.Y - 0.5f, o.Y + 0.5f, p.Kind, id++));
        }
        SolverBoxes = boxes.ToArray();
        float right = float.MinValue;
        foreach (SolverBox b in SolverBoxes) right = Math.Max(right, b.X1);
        // Furthest right edge at either end of the path: box edge 1.5 with start 4 and target 7
        // gives 8.5.
        RightmostX = right + Math.Max(StartX, TargetX);
    }

    public readonly float StartX, StartY, TargetX, TargetY, Speed, Trigger, TriggerY, RightmostX;
    public readonly int Type;
    public readonly SolverBox[] SolverBoxes;
}
