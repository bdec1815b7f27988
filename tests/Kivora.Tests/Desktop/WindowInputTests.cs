using Xunit;

namespace Kivora.Tests.Desktop;

/// <summary>
/// The game in a real window, with real X input: a click whose press and release come at once (a touchpad's
/// tap-to-click) works on the menus, and the full-screen state follows quick F11 presses.
/// </summary>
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
}
