
namespace Kivora.Tools.Solver;

/// <summary>The state of the run as it enters a grid.</summary>
public sealed class SolverStart
{
    public string Name { get; init; } = "fresh";

    /// <summary>Column x relative to the grid's left edge; ground is assumed left of the grid.</summary>
    public float X { get; init; } = -2f;

    /// <summary>Eggs under the bird, standing on the ground.</summary>
    public int Eggs { get; init; }

    /// <summary>"Perfect" contacts already counted towards the next power-up mode (0 to 2).</summary>
    public int PerfectCount { get; init; }

    /// <summary>The run already got a "Perfect" bonus, so it moves at the bonus speed.</summary>
    public bool Bonus { get; init; }

    /// <summary>The power-up clock when entering in power-up mode; negative when off.</summary>
    public float PowerClock { get; init; } = -1f;

    public static SolverStart Fresh { get; } = new();

    /// <summary>
    /// States a segment can be entered in when segments chain in any order: after "Perfect" bonuses,
    /// on a short column, one "Perfect" away from power-up mode, and inside power-up mode.
    /// </summary>
    public static IReadOnlyList<SolverStart> SegmentEntries { get; } = new[]
    {
        Fresh,
        new SolverStart { Name = "bonus, 2 eggs", Eggs = 2, PerfectCount = 1, Bonus = true },
        new SolverStart { Name = "one perfect from power-up", PerfectCount = 2, Bonus = true },
        new SolverStart { Name = "one perfect from power-up, 2 eggs", Eggs = 2, PerfectCount = 2, Bonus = true },
        new SolverStart { Name = "power-up started", PowerClock = 0.15f },
        new SolverStart { Name = "power-up started, 3 eggs", Eggs = 3, PowerClock = 0.15f },
        new SolverStart { Name = "power-up ending", PowerClock = 0.7f },
    };

    /// <summary>A segment must be left with at most this many eggs outside power-up mode (the entries above assume it).</summary>
    public const int MaxExitEggs = 2;

    /// <summary>The same, while power-up mode is still on.</summary>
    public const int MaxExitEggsInPowerUp = 3;

    public override string ToString() => Name;
}
