/*
 * Renders the shared catalogue as a contact sheet twice, once cut down to the first six segments
 * without hand-made levels and once in full. The full sheet must be taller by more than 20 pixels
 * per hand-made level, and Save must write the same bytes as PngWriter gives for it.
 */
using Kivora.Engine.Rendering;
using Kivora.Game.Levels.Grid;
using Kivora.Tools.Levels;
using Microsoft.Xna.Framework;
using Xunit;

namespace Kivora.Tests.Levels;

public class ContactSheetTests
{
    [Fact]
    public void SheetDrawsEveryPieceAndSaves()
    {
        LevelCatalog catalog = LevelCatalog.Shared;
        var few = new LevelContactSheet { DrawPlans = false, IncludeLevels = false, SegmentFilter = i => i < 6 };
        var all = new LevelContactSheet { DrawPlans = false };

        Texture small = few.Render(catalog);
        Texture big = all.Render(catalog);

        Assert.True(big.Height > small.Height + catalog.HandMade.Count * 20);
        string path = Path.Combine(Path.GetTempPath(), "kivora-sheet-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            all.Save(path);
            var expected = new MemoryStream();
            PngWriter.Write(big, expected);
            Assert.Equal(expected.ToArray(), File.ReadAllBytes(path));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
