using Kivora.Engine.Core;

namespace Kivora.Game.Gameplay;

/// <summary>Counters of the process for the host's report; the game code bumps them at the matching moments.</summary>
public static class RunStats
{
    /// <summary>Runs started with the start button.</summary>
    public static int Runs
    {
        get => RunsLocal.Value;
        set => RunsLocal.Value = value;
    }

    private static readonly ContextLocal<int> RunsLocal = new();

    /// <summary>Top birds that died.</summary>
    public static int Deaths
    {
        get => DeathsLocal.Value;
        set => DeathsLocal.Value = value;
    }

    private static readonly ContextLocal<int> DeathsLocal = new();

    /// <summary>Levels won (counted once per win).</summary>
    public static int Wins
    {
        get => WinsLocal.Value;
        set => WinsLocal.Value = value;
    }

    private static readonly ContextLocal<int> WinsLocal = new();

    /// <summary>Eggs laid under the top bird.</summary>
    public static int EggsLaid
    {
        get => EggsLaidLocal.Value;
        set => EggsLaidLocal.Value = value;
    }

    private static readonly ContextLocal<int> EggsLaidLocal = new();

    public static void Reset()
    {
        Runs = 0;
        Deaths = 0;
        Wins = 0;
        EggsLaid = 0;
    }
}
