using Kivora.Tests.Framework;
using Xunit;

namespace Kivora.Tests.Desktop;

/// <summary>
/// A run paused and resumed in a real window with real X events, as a player does it. The window is 450 × 900, the
/// canvas's 720 × 1440 at 0.625: the pause card's ribbon lies across y 250 to 300, Resume at y 400, Home at y 506.
/// </summary>
[CasesSideBySide]
public class PauseWindowTests
{
    private const int Width = 450, Height = 900;
    private const int AboveBanner = 820;

    /// <summary>The start panel: white behind the level and score lines, the green "Tap to start" under them.</summary>
    private static bool TapToStartShown(Screenshot s) =>
        s.Count(70, 380, 250, 350, c => c.R > 225 && c.G > 225 && c.B > 225) > 15000
        && s.Count(110, 340, 375, 420, c => c.G > c.R + 40 && c.G > c.B + 40) > 4000;

    private static bool PauseCardShown(Screenshot s) => s.Count(70, 380, 250, 300, c => c.R > 200 && c.G > 90 && c.G < 200 && c.B < 110) > 4000;

    /// <summary>The progress bar's green fill (y 109, x 100 to 355) reaches past a third of the level.</summary>
    private static bool AThirdOfTheLevelBehind(Screenshot s) => s.Count(100, 355, 107, 112, c => c.G > c.R + 40 && c.G > c.B + 40) > 5 * 85;

    [XSessionFact]
    public void Esc_pauses_a_run_that_stands_still_until_Esc_and_Home_carries_no_score()
    {
        const string key = "Escape";
        string report = Path.Combine(Path.GetTempPath(), "kivora-pause-report-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            using var x = XSession.Start(new[] { "--size", Width + "x" + Height, "--seed", "4", "--report", report });
            x.WaitFor("the home screen's Tap to start", TapToStartShown);
            x.Tap(225, 397);
            x.WaitFor("the run under way", s => !TapToStartShown(s));
            // Held: the column climbs over every wall of the first level, so the run cannot end while the test looks.
            x.Press(225, 650);

            x.Key(key);
            var paused = x.WaitFor("the pause card", PauseCardShown);
            Thread.Sleep(1000);
            var second = x.Shot();
            int moved = paused.Differences(second, 0, AboveBanner);
            Assert.True(moved < 50, moved + " pixels changed in a second of pause");

            x.Key(key);
            var going = x.WaitFor("the run again", s => !PauseCardShown(s));
            Thread.Sleep(500);
            int scrolled = going.Differences(x.Shot(), 0, AboveBanner);
            Assert.True(scrolled > Width * AboveBanner / 20, "only " + scrolled + " pixels changed in half a second of the resumed run");
            // Far enough to have scored: the level scores every ten of its columns.
            x.WaitFor("a third of the level behind", AThirdOfTheLevelBehind);

            x.Key(key);
            x.WaitFor("the pause card again", PauseCardShown);
            x.Release();
            x.Tap(225, 506);
            x.WaitFor("the home screen after Home", TapToStartShown);
            Assert.Equal(0, x.Stop());

            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(report));
            var keys = doc.RootElement.GetProperty("keys");
            Assert.True(keys.GetProperty("kivora_best").GetInt32() > 0, "the run scored nothing: " + keys);
            Assert.Equal(0, keys.GetProperty("kivora_tmpscore").GetInt32());
        }
        finally
        {
            if (File.Exists(report)) File.Delete(report);
        }
    }
}
