/*
 * Takes the PNG encoder's output apart chunk by chunk and compares it with the pixels that went
 * in, then checks that a fuller contact sheet is taller and that saving it writes exactly the
 * encoder's bytes for the rendered texture.
 */
using System.IO.Compression;
using Kivora.Engine.Rendering;
using Kivora.Game.Levels.Grid;
using Microsoft.Xna.Framework;
using Xunit;

namespace Kivora.Tests.Levels;

public class ContactSheetTests
{
    [Fact]
    public void PngHoldsThePixelsWithValidChunks()
    {
        var tex = new Texture(3, 2);
        tex.SetPixel(0, 0, Color.Red);
        tex.SetPixel(2, 1, new Color(10, 20, 30, 40));

        byte[] png = PngFile.Encode(tex);

        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        var idat = new MemoryStream();
        int at = 8;
        var types = new List<string>();
        while (at < png.Length)
        {
            // PNG numbers are big-endian. A chunk is a 4-byte length, a 4-byte type, the data and
            // a 4-byte CRC, hence the step of 12 + len.
            int len = (png[at] << 24) | (png[at + 1] << 16) | (png[at + 2] << 8) | png[at + 3];
            string type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            types.Add(type);
            uint crc = (uint)((png[at + 8 + len] << 24) | (png[at + 9 + len] << 16) | (png[at + 10 + len] << 8) | png[at + 11 + len]);
            // The CRC covers type and data but not the length. The final inversion is done here,
            // so Crc must return the value before it.
            Assert.Equal(PngFile.Crc(png.AsSpan(at + 4, len + 4)) ^ 0xFFFFFFFFu, crc);
            if (type == "IHDR")
            {
                // Width and height open the data at at + 8; values this small sit in the last of
                // their four bytes, at + 11 and at + 15.
                Assert.Equal(3, png[at + 11]);
                Assert.Equal(2, png[at + 15]);
            }
            if (type == "IDAT") idat.Write(png, at + 8, len);
            at += 12 + len;
        }
        Assert.Equal(new[] { "IHDR", "IDAT", "IEND" }, types);

        idat.Position = 0;
        var raw = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(raw);
        byte[] rows = raw.ToArray();
        // Each row has one filter byte before its three RGBA pixels: 2 * 13 = 26 bytes.
        Assert.Equal(2 * (1 + 3 * 4), rows.Length);
        Assert.Equal(new byte[] { 0, 255, 0, 0, 255 }, rows[..5]);
        Assert.Equal(new byte[] { 10, 20, 30, 40 }, rows[^4..]);
    }

    [Fact]
    public void SheetDrawsEveryPieceAndSaves()
    {
        LevelCatalog catalog = LevelCatalog.Shared;
        var few = new ContactSheet { DrawPlans = false, IncludeLevels = false, SegmentFilter = i => i < 6 };
        var all = new ContactSheet { DrawPlans = false };

        Texture small = few.Render(catalog);
        Texture big = all.Render(catalog);

        Assert.True(big.Height > small.Height + catalog.HandMade.Count * 20);
        string path = Path.Combine(Path.GetTempPath(), "kivora-sheet-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            all.Save(path);
            // Save gets only a path, so it depends on the Render call above.
            Assert.Equal(PngFile.Encode(big), File.ReadAllBytes(path));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
