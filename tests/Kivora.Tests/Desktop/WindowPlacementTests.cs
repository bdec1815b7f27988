/*
 * Window placements are saved to and loaded from a file in a temporary folder that each test makes
 * for itself and deletes at the end, even when an assertion fails. Load has three outcomes here:
 * null for a missing file, null with a log line for a broken one, and the placement for any valid
 * JSON that holds the needed fields.
 */
using Kivora.Desktop;
using Kivora.Tests.Core;
using Xunit;

namespace Kivora.Tests.Desktop;

public class WindowPlacementTests
{
    [Fact]
    public void APlacementSavedIsThePlacementLoadedAndLivesApartFromTheProgress()
    {
        string dir = Path.Combine(Path.GetTempPath(), "kivora-place-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            Assert.Null(WindowPlacement.Load(dir));
            // The negative x must survive the round trip: a window may start left of the origin,
            // as on a second screen.
            var saved = new WindowPlacement(520, 980, -40, 33, true);
            saved.Save(dir);
            Assert.Equal(saved, WindowPlacement.Load(dir));
            // The listing must hold this one file, so a temporary file left behind by Save would
            // fail the test too.
            Assert.Equal(new[] { WindowPlacement.FileName }, Directory.GetFiles(dir).Select(Path.GetFileName));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Valid JSON is not enough: a width of 10 or an x of 9000000 parses well but is refused as a
    /// whole, with no clamping to a usable value.
    /// </summary>
    [Theory]
    [InlineData("{\"width\": 450")]                                                                     // cut short
    [InlineData("{\"width\": 450, \"height\": 900, \"x\": 0, \"y\": 0}")]                              // a field missing
    [InlineData("{\"width\": \"wide\", \"height\": 900, \"x\": 0, \"y\": 0, \"full_screen\": false}")]  // a field of another type
    [InlineData("{\"width\": 10, \"height\": 900, \"x\": 0, \"y\": 0, \"full_screen\": false}")]       // too small to use
    [InlineData("{\"width\": 450, \"height\": 900, \"x\": 9000000, \"y\": 0, \"full_screen\": false}")] // far off any screen
    [InlineData("[]")]
    public void ABrokenFileIsNoPlacementAndSaysSo(string text)
    {
        string dir = Path.Combine(Path.GetTempPath(), "kivora-place-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, WindowPlacement.FileName), text);
            // The capture has to be in place before Load, which writes the line looked for below.
            using var log = new TestHost.LogCapture();
            Assert.Null(WindowPlacement.Load(dir));
            Assert.True(log.Any("window placement"), string.Join("\n", log.Lines));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData("{\"full_screen\":true,\"y\":-7,\"x\":12,\"height\":900,\"width\":450}")]                 // another order, no spaces
    [InlineData("\n{\n\t\"width\" : 450 ,\r\n \"height\": 900, \"x\": 12, \"y\": -7, \"full_screen\": true }\n")]  // other spacing
    [InlineData("{\"\\u0077idth\": 450, \"height\": 900, \"x\": 12, \"y\": -7, \"full_screen\": true}")]   // an escaped name
    [InlineData("{\"width\": 450, \"height\": 900, \"x\": 12, \"y\": -7, \"full_screen\": true, \"note\": \"mine\"}")]  // a field more
    public void AFileWrittenByHandInAnyValidFormIsRead(string text)
    {
        string dir = Path.Combine(Path.GetTempPath(), "kivora-place-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, WindowPlacement.FileName), text);
            Assert.Equal(new WindowPlacement(450, 900, 12, -7, true), WindowPlacement.Load(dir));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
