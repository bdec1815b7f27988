namespace Kivora.Game.Bot;

/// <summary>Counters of the process for the host's report; the game code bumps them at the matching moments.</summary>
public static class RunStats
{
    /// <summary>Runs started with the start button.</summary>
    public static int Runs;

    /// <summary>Top birds that died.</summary>
    public static int Deaths;

    /// <summary>Levels won (counted once per win).</summary>
    public static int Wins;

    /// <summary>Eggs laid under the top bird.</summary>
    public static int EggsLaid;

    public static void Reset()
    {
        Runs = 0;
        Deaths = 0;
        Wins = 0;
        EggsLaid = 0;
    }
}
