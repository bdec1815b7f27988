using System.Text.Json;
using Kivora.Tests.Platform;
using Xunit;
using Xunit.Abstractions;

namespace Kivora.Tests.Desktop;

/// <summary>
/// The short soak: ten minutes of game time with the bot and random extra taps, on a fresh data folder (the two-hour
/// soak is scripts/soak.sh). No exception, the game keeps playing, and memory is flat after the first quarter.
/// </summary>
public class SoakTests
{
    private const int Frames = 36_000;
    private const double MostGrowth = 0.10;

    // What one moment of play holds beside another (the level's length, a menu's pictures painted on first opening)
    // moves a 12 MB heap by up to 2 MB either way, 10 minutes of a leak far more.
    private const double MostGrowthMb = 2.5;

    private readonly ITestOutputHelper _out;

    public SoakTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void TenMinutesOfPlayWithRandomTapsKeepMemoryFlat()
    {
        using var data = new TempFolder();
        string report = data.File("report.json");
        // Start past the hand-made levels: ten minutes from level 1 would compare small hand-made levels in the
        // first quarter with longer generated ones in the last, which is content, not a leak.
        using (var store = new Kivora.Engine.Platform.SqlitePreferenceStore(data.Path))
        {
            store.SetInt("kivora_levelno", 11);
            store.SetInt("FIRSTTIMETOPLAYZZZ", 0);
        }
        using var game = GameProcess.StartAutoplay(data.Path, seed: 11, Frames, report, new[] { "--chaos-taps" });
        Assert.True(game.WaitForExit(TimeSpan.FromMinutes(3)), "the soak did not end:\n" + game.Output);
        Assert.True(game.ExitCode == 0, "exit code " + game.ExitCode + ":\n" + game.Output);
        Assert.DoesNotContain("[kivora error]", game.Output);

        using var json = JsonDocument.Parse(File.ReadAllBytes(report));
        var r = json.RootElement;
        _out.WriteLine(r.ToString());
        Assert.Equal(0, r.GetProperty("exceptions").GetInt32());
        Assert.Equal(Frames, r.GetProperty("frames").GetInt32());
        Assert.True(r.GetProperty("chaos_taps").GetInt32() > 100, "too few chaos taps");
        Assert.True(r.GetProperty("runs").GetInt32() > 3, "the game stopped being played");
        foreach (var name in new[] { "managed_heap_mb_quarters", "working_set_mb_quarters" })
        {
            var q = r.GetProperty(name).EnumerateArray().Select(e => e.GetDouble()).ToArray();
            Assert.Equal(4, q.Length);
            Assert.True(q[0] > 0 && q[3] <= q[0] + Math.Max(q[0] * MostGrowth, MostGrowthMb), name + " grew from " + q[0] + " to " + q[3] + " MB");
        }
    }
}
