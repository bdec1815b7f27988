using Kivora.Desktop;
using Kivora.Tests.Framework;
using StbImageSharp;
using Xunit;

namespace Kivora.Tests.Desktop;

/// <summary>
/// The real window back end: the desktop host runs the demo scene under Xvfb and its screenshot is checked.
/// The window is 600 × 900, wider than 1 : 2, so the picture is 450 × 900 with 75-pixel black bars left and right.
/// </summary>
[CasesSideBySide]
public class WindowTests
{
    private const int Width = 600, Height = 900, Bar = 75;

    [XvfbTheory]
    [InlineData(false, "null", "audio: openal")]       // TrueType text; OpenAL Soft's null device plays in real time
    [InlineData(true, "none", "playing silently")]      // pixel font; no usable sound device, so the silent fallback
    public void DemoWindowDrawsTheLetterboxedScene(bool pixelFont, string audioDrivers, string expectedAudio)
    {
        string shot = Path.Combine(Path.GetTempPath(), "kivora-window-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            var args = new List<string> { "--demo", "--size", Width + "x" + Height, "--frames", "90", "--screenshot", shot };
            if (pixelFont) args.Add("--pixel-font");
            var run = HostProcess.Run(args, underXvfb: true, new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = audioDrivers });

            Assert.True(run.ExitCode == 0, "exit code " + run.ExitCode + ":\n" + run.Output);
            Assert.Contains(expectedAudio, run.Output);
            // The whole output on failure: the frame and size of a stray allocation are in the log lines around it.
            Assert.True(run.Output.Contains("window: 90 frames; 0 bytes allocated drawing", StringComparison.Ordinal), run.Output);
            Assert.Contains(" 0 failed frames; 0 exceptions", run.Output);

            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            Assert.Equal(Width, image.Width);
            Assert.Equal(Height, image.Height);
            var px = new Screenshot(image);

            // Black bars, and the picture starting right where they end.
            for (int y = 0; y < Height; y++)
            {
                for (int x = 0; x < Width; x++)
                {
                    if (x < Bar || x >= Width - Bar)
                        Assert.True(px.Max(x, y) <= 8, "bar pixel (" + x + "," + y + ") is " + px.Describe(x, y));
                }
            }

            Assert.True(px.CountRows(y => px.Max(Bar, y) > 40) > Height * 9 / 10, "the picture does not start at x = " + Bar);
            Assert.True(px.CountRows(y => px.Max(Width - Bar - 1, y) > 40) > Height * 9 / 10, "the picture does not end at x = " + (Width - Bar - 1));

            // The sky's gradient: blue at the top, warm low down, at the picture's left edge where nothing else is drawn.
            var top = px.At(Bar + 15, 20);
            var low = px.At(Bar + 15, 660);
            Assert.True(top.B > top.R + 80, "sky top " + px.Describe(Bar + 15, 20));
            Assert.True(low.R > top.R + 80, "sky low " + px.Describe(Bar + 15, 660));

            // Ground, bird, title and button.
            Assert.True(px.Count(Bar, Width - Bar, 850, 860, c => c.G > c.R + 40 && c.G > c.B + 40) > 1000, "no green ground at the bottom");
            Assert.True(px.Count(Bar, Width - Bar, 360, 780, c => c.R > 200 && c.G > 150 && c.B < 100) > 300, "no yellow bird below the button");
            Assert.True(px.Count(150, 450, 70, 180, c => c.R > 235 && c.G > 235 && c.B > 235) > 300, "no white title text");
            Assert.True(px.Count(200, 400, 240, 340, c => c.R > 200 && c.G < 130 && c.B < 110) > 2000, "no red button");
        }
        finally
        {
            if (File.Exists(shot)) File.Delete(shot);
        }
    }

    [XvfbTheory]
    [InlineData("--mute")]
    public void TheGamesWindowOpensOnTheLaunchScreenAndThenDrawsTheSplash(string sound)
    {
        string dir = Path.Combine(Path.GetTempPath(), "kivora-launch-" + Guid.NewGuid().ToString("N"));
        string report = Path.Combine(dir, "report.json");
        try
        {
            var run = HostProcess.Run(new[] { "--frames", "3", sound, "--data-dir", dir, "--report", report }, underXvfb: true);

            Assert.True(run.ExitCode == 0, "exit code " + run.ExitCode + ":\n" + run.Output);
            Assert.Contains("(launch screen)", run.Output);
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(report));
            double launch = doc.RootElement.GetProperty("first_frame_ms").GetDouble();
            double scene = doc.RootElement.GetProperty("first_scene_frame_ms").GetDouble();
            Assert.True(launch > 0 && scene >= launch, "launch " + launch + " ms, scene " + scene + " ms");
            Assert.Equal(3, doc.RootElement.GetProperty("frames").GetInt32());
            Assert.True(File.Exists(Path.Combine(dir, Kivora.Desktop.StartUp.JitProfileName)), "no start-up profile written");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void WithoutADisplayTheHostSaysSoAndExitsWith2()
    {
        var run = HostProcess.Run(new[] { "--demo", "--frames", "5" }, underXvfb: false,
            unset: new[] { "DISPLAY", "WAYLAND_DISPLAY" });

        Assert.Equal(WindowHost.ExitNoDisplay, run.ExitCode);
        Assert.Contains("xvfb-run", run.Output);
        Assert.DoesNotContain("   at ", run.Output);
    }
}
