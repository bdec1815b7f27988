using Kivora.Tests.Desktop;
using Kivora.Tests.Framework;
using Kivora.Tests.Platform;
using StbImageSharp;
using Xunit;

namespace Kivora.Tests.Desktop;

/// <summary>
/// The game in a real window under Xvfb at a very narrow and a very wide size: the screenshot shows black bars
/// exactly where the 1 : 2 picture ends, and the picture reaching them on every row or column.
/// </summary>
[CasesSideBySide]
public class LetterboxWindowTests
{
    [XvfbTheory]
    [InlineData(300, 1200)]   // picture 300 × 600, bars of 300 above and below
    [InlineData(1600, 500)]   // picture 250 × 500, bars of 675 left and right
    public void TheGameIsLetterboxedInAnExtremeWindow(int width, int height)
    {
        using var data = new TempFolder();
        string shot = data.File("shot.png");
        var run = HostProcess.Run(new[] { "--size", width + "x" + height, "--frames", "120", "--mute", "--data-dir", data.Path, "--screenshot", shot },
            underXvfb: true);
        Assert.True(run.ExitCode == 0, "exit code " + run.ExitCode + ":\n" + run.Output);
        Assert.DoesNotContain("[kivora error]", run.Output);

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal(width, image.Width);
        Assert.Equal(height, image.Height);
        var px = new Screenshot(image);
        bool tall = width * 2 < height;
        int pictureW = tall ? width : height / 2, pictureH = tall ? width * 2 : height;
        int left = (width - pictureW) / 2, top = (height - pictureH) / 2;

        int stray = 0;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                bool inside = x >= left && x < left + pictureW && y >= top && y < top + pictureH;
                if (!inside && px.Max(x, y) > 8) stray++;
            }
        }

        Assert.True(stray == 0, stray + " bar pixels are not black");

        // The picture's own edge rows and columns are drawn (the splash has no black at its border).
        for (int x = left; x < left + pictureW; x++)
        {
            Assert.True(px.Max(x, top) > 30, "top edge pixel (" + x + "," + top + ") is " + px.Describe(x, top));
            Assert.True(px.Max(x, top + pictureH - 1) > 30, "bottom edge pixel (" + x + "," + (top + pictureH - 1) + ") is " + px.Describe(x, top + pictureH - 1));
        }
        for (int y = top; y < top + pictureH; y++)
        {
            Assert.True(px.Max(left, y) > 30, "left edge pixel (" + left + "," + y + ") is " + px.Describe(left, y));
            Assert.True(px.Max(left + pictureW - 1, y) > 30, "right edge pixel (" + (left + pictureW - 1) + "," + y + ") is " + px.Describe(left + pictureW - 1, y));
        }
    }
}
