using System.Globalization;
using Kivora.Engine.Core;
using Kivora.Engine.Physics;
using Kivora.Engine.Platform;
using Kivora.Game.Content;
using Kivora.Game.Gameplay;
using Kivora.Game.Keys;
using Kivora.Game.Levels.Grid;
using Kivora.Tools.Bot;

namespace Kivora.Desktop;

/// <summary>
/// Plays one level of the game scene headless with the autoplay bot, through the input a player has: the store
/// (in memory) names the level and its code, the real builder lays it out, the bot presses start and plays.
/// </summary>
public static class LevelPlaythrough
{
    private const float MinRunSpeed = 4f;
    private const int SlackFrames = 900;

    /// <summary>
    /// Plays level <paramref name="levelNo"/> of <paramref name="levels"/> built from the stored <paramref name="levelCode"/>;
    /// <paramref name="length"/> is its length in units.
    /// </summary>
    public static PlayOutcome Play(LevelCatalog levels, int levelNo, string levelCode, float length, int seed)
    {
        PlayerPrefs.DeleteAll();
        ProgressKeys.SetInitialValues();
        PlayerPrefs.SetInt(ProgressKeys.LevelNo, levelNo);
        PlayerPrefs.SetString(ProgressKeys.LevelCodex, levelCode);
        RunStats.Reset();

        var host = new HeadlessHost();
        try
        {
            GameScenes.Register(host.Engine.SceneManager, levels);
            AutoplayBot.Attach(host, seed);
            host.Start(1);
            int budget = (int)(length / MinRunSpeed * 60f) + SlackFrames;
            for (int frame = 1; frame <= budget; frame++)
            {
                host.Step();
                if (host.Engine.ExceptionCount > 0) return new PlayOutcome(false, Number(host.Engine.ExceptionCount) + " exception(s), see the log", frame);
                if (RunStats.Wins > 0) return new PlayOutcome(true, "", frame);
                if (RunStats.Deaths > 0) return new PlayOutcome(false, DeathReason(), frame);
            }
            return new PlayOutcome(false, "no result after " + Number(budget) + " frames (stuck at column " + ColumnX() + ")", budget);
        }
        finally
        {
            host.Engine.Shutdown();
        }
    }

    private static string ColumnX()
    {
        var manager = GameObject.Find("BirdManager");
        return manager == null ? "?" : Cell(manager.Transform.Position.X - LevelCatalog.FirstPieceX);
    }

    /// <summary>What the bird met, in the level's own grid cells (column from its left end, row 1 on the ground).</summary>
    private static string DeathReason()
    {
        var bird = GameObject.FindWithTag("Bird");
        if (bird == null) return "died";
        var p = bird.Transform.Position;
        GameObject nearest = null;
        float best = 2.5f;
        foreach (string tag in new[] { "Block", "HardBlock" })
        {
            foreach (var block in GameObject.FindGameObjectsWithTag(tag))
            {
                var box = block.GetComponent<BoxCollider2D>();
                if (box == null || !box.IsLive) continue;
                var b = block.Transform.Position;
                float d = MathF.Abs(b.X - (p.X + 0.9f)) + MathF.Abs(b.Y - p.Y);
                if (d < best) { best = d; nearest = block; }
            }
        }

        string at = "column " + Cell(p.X - LevelCatalog.FirstPieceX) + ", height " + Cell(p.Y);
        if (nearest == null) return "died at " + at;
        var n = nearest.Transform.Position;
        return "hit a " + nearest.Tag + " at column " + Cell(n.X - LevelCatalog.FirstPieceX) + ", row " + Cell(n.Y + 1f) + " (bird at " + at + ")";
    }

    private static string Cell(float v) => Number((int)MathF.Floor(v));

    private static string Number(int v) => v.ToString(CultureInfo.InvariantCulture);
}
