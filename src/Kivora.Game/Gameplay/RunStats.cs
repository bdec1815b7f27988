using Kivora.Engine.Core;

namespace Kivora.Game.Gameplay;

/// <summary>Counters of the process for the host's report; the game code bumps them at the matching moments.</summary>
public static class RunStats
{
    private sealed class Counters
    {
        public int Runs, Deaths, Wins, EggsLaid;
    }

    private static readonly ContextLocal<Counters> Local = new(() => new Counters());

    /// <summary>Runs started with the start button.</summary>
    public static ref int Runs => ref Local.Value.Runs;

    /// <summary>Top birds that died.</summary>
    public static ref int Deaths => ref Local.Value.Deaths;

    /// <summary>Levels won (counted once per win).</summary>
    public static ref int Wins => ref Local.Value.Wins;

    /// <summary>Eggs laid under the top bird.</summary>
    public static ref int EggsLaid => ref Local.Value.EggsLaid;

    public static void Reset() => Local.Value = new Counters();
}
