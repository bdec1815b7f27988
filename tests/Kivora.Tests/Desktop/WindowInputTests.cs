using Kivora.Tests.Framework;
using Xunit;

namespace Kivora.Tests.Desktop;

/// <summary>
/// The game in a real window, with real X input: a click whose press and release come at once (a touchpad's
/// tap-to-click) works on the menus, and the full-screen state follows quick F11 presses.
/// </summary>
[CasesSideBySide]
public class WindowInputTests
{
    // Where the game draws its cards in a 450 × 900 window.
    private static bool StartPanelShown(Screenshot s) => s.Count(80, 370, 200, 360, c => Math.Min(c.R, Math.Min(c.G, c.B)) > 225) > 290 * 160 / 2;

    private static bool WinCardShown(Screenshot s) => s.Count(60, 390, 205, 260, c => c.R > 230 && c.G is > 110 and < 175 && c.B < 100) > 330 * 55 / 2;

    [XSessionFact]
    public void QuickClicksOnTapToStartAndContinueChangeTheScreen()
    {
        using var x = XSession.Start(new[] { "--mute", "--size", "450x900" });
        x.WaitFor("the home screen's start panel", StartPanelShown);
        x.Click(225, 395);
        x.WaitFor("the run to start after a click on \"Tap to start\"", s => !StartPanelShown(s));

        // A hold all the way climbs over the first level and wins it.
        x.Press(225, 650);
        x.WaitFor("the win card", WinCardShown);
        x.Release();
        x.Click(225, 550);
        x.WaitFor("the next screen after a click on \"Continue\"", s => !WinCardShown(s));
    }

    [XSessionFact]
    public void AfterQuickF11PressesTheGameKnowsWhatTheWindowIsAndTheNextLaunchOpensTheSame()
    {
        string dir = Path.Combine(Path.GetTempPath(), "kivora-xinput-" + Guid.NewGuid().ToString("N"));
        string report = Path.Combine(dir, "report.json");
        string shot = Path.Combine(dir, "shot.png");
        Directory.CreateDirectory(dir);
        try
        {
            using (var x = XSession.Start(new[] { "--mute", "--size", "450x900", "--frames", "900", "--report", report }))
            {
                // 33 switches, several a frame, once the game plays: one a frame, and full screen at the end.
                x.WaitForOutput("first scene frame presented");
                x.QuickKeys(Enumerable.Repeat("F11", 33).ToArray());
                Assert.Equal(0, x.WaitForExit());
                Assert.True(ReportNumber(report, "full_screen") == 1, x.Output);
                var saved = Kivora.Desktop.WindowPlacement.Load(x.DataDir);
                Assert.Equal((450, 900, true), (saved.Width, saved.Height, saved.FullScreen));
                saved.Save(dir);
            }

            // The next launch opens in full screen: the picture is the whole screen.
            Assert.Equal((1280, 1024), ScreenshotSize(Launch(dir, report, shot)));
            Assert.Equal(1, ReportNumber(report, "full_screen"));

            // A window left elsewhere at another size opens there again.
            new Kivora.Desktop.WindowPlacement(500, 800, 30, 40, false).Save(dir);
            Assert.Equal((500, 800), ScreenshotSize(Launch(dir, report, shot)));
            Assert.Equal(new Kivora.Desktop.WindowPlacement(500, 800, 30, 40, false), Kivora.Desktop.WindowPlacement.Load(dir));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    private static string Launch(string dir, string report, string shot)
    {
        var run = HostProcess.Run(new[] { "--mute", "--data-dir", dir, "--frames", "60", "--report", report, "--screenshot", shot }, underXvfb: true);
        Assert.True(run.ExitCode == 0, run.Output);
        return shot;
    }

    private static (int, int) ScreenshotSize(string path)
    {
        var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(path), StbImageSharp.ColorComponents.RedGreenBlue);
        return (image.Width, image.Height);
    }

    private static double ReportNumber(string path, string name)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(path));
        return doc.RootElement.GetProperty(name).GetDouble();
    }
}
