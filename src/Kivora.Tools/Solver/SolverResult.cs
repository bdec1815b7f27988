using System.Globalization;
using System.Text;
using Microsoft.Xna.Framework;

namespace Kivora.Tools.Solver;

/// <summary>What the level solver found: whether the grid can be won, the plan, and what it collects.</summary>
public sealed class SolverResult
{
    public bool Won { get; init; }

    /// <summary>For a loss: how the run that got furthest ended.</summary>
    public string Reason { get; init; } = "";

    /// <summary>Furthest column x any run reached.</summary>
    public float FurthestX { get; init; }

    /// <summary>The plan: where the player presses and releases (x of the column), one entry per hold.</summary>
    public IReadOnlyList<Vector2> Holds { get; init; } = Array.Empty<Vector2>();

    /// <summary>Column x of every egg laid by the plan.</summary>
    public IReadOnlyList<float> EggXs { get; init; } = Array.Empty<float>();

    /// <summary>The plan's path: column x and the bird's bottom, one point per frame.</summary>
    public IReadOnlyList<Vector2> Track { get; init; } = Array.Empty<Vector2>();

    public int Stars { get; init; }
    public int StarsTotal { get; init; }
    public int Perfects { get; init; }
    public int PerfectsTotal { get; init; }
    public int PowerUps { get; init; }
    public int EggsAtEnd { get; init; }
    public int StatesExplored { get; init; }

    /// <summary>Most states kept for one frame.</summary>
    public int PeakStates { get; set; }

    /// <summary>Some frames had more states than the search keeps; a loss may then be a false one.</summary>
    public bool Truncated { get; init; }

    public override string ToString()
    {
        var s = new StringBuilder();
        s.Append(Won ? "won" : "lost");
        if (!Won) s.Append(" (").Append(Reason).Append(", furthest x ").Append(F(FurthestX)).Append(')');
        s.Append(", stars ").Append(Stars).Append('/').Append(StarsTotal);
        s.Append(", perfects ").Append(Perfects).Append('/').Append(PerfectsTotal);
        if (PowerUps > 0) s.Append(", power-up ").Append(PowerUps);
        if (Won)
        {
            s.Append(", holds");
            foreach (Vector2 h in Holds) s.Append(' ').Append(F(h.X)).Append("..").Append(F(h.Y));
        }
        if (Truncated) s.Append(", search cut");
        return s.ToString();
    }

    private static string F(float v) => v.ToString("0.0", CultureInfo.InvariantCulture);
}
