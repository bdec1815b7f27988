/*
 * Checks the painted application icon and the files made from it by reading their bytes back. One
 * test looks at pixels, another writes the whole set to a temporary folder and walks the ICO and
 * ICNS structures by hand, and the rest cover refused sizes and the search for the icon inside an
 * executable. PngWidth serves the file checks: it proves that a PNG really starts at a given
 * offset and returns its width.
 */
using System.Buffers.Binary;
using System.Text;
using Kivora.Engine.Rendering;
using Kivora.Game.Content.Art;
using Kivora.Packaging;
using Kivora.Tests.Platform;
using Microsoft.Xna.Framework;
using Xunit;

namespace Kivora.Tests.Packaging;

public class IconSetTests
{
    [Fact]
    public void IconIsTheBirdOnARoundedCardWithClearCorners()
    {
        var icon = AppIconPainter.Draw(128);
        Assert.Equal(0, icon.GetPixel(0, 0).A);
        Assert.Equal(0, icon.GetPixel(127, 127).A);
        Assert.Equal(255, icon.GetPixel(64, 64).A);
        // The first bird's body colour shows in the upper half, where the bird sits on its eggs.
        Color body = CharacterLook.Get(0).Body;
        // Counts pixels whose squared colour distance is below 1600, that is within 40 of the body
        // colour, so shading and smoothed edges don't need an exact match.
        int near = 0;
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 128; x++)
                if (ArtColor.DistanceSquared(icon.GetPixel(x, y), body) < 40 * 40) near++;
        }
        Assert.True(near > 60, near + " pixels of the bird's colour in the upper half");
    }

    [Fact]
    public void EverySystemsIconFileHoldsEachSizeAsAPng()
    {
        using var dir = new TempFolder();
        IconSet.Write(dir.Path);

        foreach (int size in AppIconPainter.MenuSizes)
        {
            string px = size.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(size, PngWidth(File.ReadAllBytes(Path.Combine(dir.Path, "hicolor", px + "x" + px, "apps", "kivora.png")), 0));
        }

        byte[] ico = File.ReadAllBytes(dir.File(IconSet.IcoName));
        // The ICO header is little-endian: a reserved 0, then type 1 for icons. The image count
        // follows at byte 4.
        Assert.Equal(new byte[] { 0, 0, 1, 0 }, ico[..4]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        Assert.Equal(IconSet.IcoSizes.Length, count);
        // Image data starts right after the 6-byte header and one 16-byte entry per image; two
        // images would put the first at 6 + 32 = 38.
        int expectedOffset = 6 + 16 * count;
        for (int i = 0; i < count; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i, 16);
            int size = IconSet.IcoSizes[i];
            // The width has a single byte, so 256 is stored as 0 (256 & 0xFF), while 48 stays 48.
            Assert.Equal(size & 0xFF, entry[0]);
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(entry[6..]));
            int length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]);
            int offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            // Each image must begin where the one before it ended. Together with the length check
            // after the loop this rules out gaps, overlaps and trailing bytes.
            Assert.Equal(expectedOffset, offset);
            Assert.Equal(size, PngWidth(ico, offset));
            expectedOffset += length;
        }
        Assert.Equal(ico.Length, expectedOffset);

        byte[] icns = File.ReadAllBytes(dir.File(IconSet.IcnsName));
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        // ICNS numbers are big-endian, and the total length includes the 8-byte file header.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var found = new List<(string, int)>();
        for (int p = 8; p < icns.Length;)
        {
            // A chunk's length counts its own 8-byte header too, so the PNG starts at p + 8 and
            // adding the length to p lands on the next chunk.
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(p + 4));
            found.Add((Encoding.ASCII.GetString(icns, p, 4), PngWidth(icns, p + 8)));
            p += length;
        }
        Assert.Equal(new[] { ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024) }, found);
    }

    /// <summary>
    /// An ICO entry can't express a width of 300 in its one byte, and 48 is not among the sizes the
    /// ICNS file above has a chunk type for.
    /// </summary>
    [Theory]
    [InlineData(true, 300)]
    [InlineData(false, 48)]
    public void SizesAFileCannotHoldAreRefused(bool ico, int size)
    {
        var images = new[] { new Texture(size, size) };
        Assert.Throws<ArgumentException>(() =>
        {
            if (ico) IconFileWriter.WriteIco(images, Stream.Null);
            else IconFileWriter.WriteIcns(images, Stream.Null);
        });
    }

    [Fact]
    public void AnExecutableCarriesTheIconOnlyWithEveryImageOfIt()
    {
        var ico = new MemoryStream();
        IconFileWriter.WriteIco(new[] { AppIconPainter.Draw(16), AppIconPainter.Draw(32) }, ico);
        byte[] icon = ico.ToArray();
        // The data offset sits at byte 12 of each 16-byte entry, so the two are read at 18 and 34.
        // They cut the icon into its separate images.
        int first = (int)BinaryPrimitives.ReadUInt32LittleEndian(icon.AsSpan(6 + 12)), second = (int)BinaryPrimitives.ReadUInt32LittleEndian(icon.AsSpan(6 + 16 + 12));
        byte[] junk = Encoding.ASCII.GetBytes("MZ resources ");
        // Junk between the images makes sure that each is looked for on its own, not the ICO file
        // as one block.
        byte[] both = junk.Concat(icon[first..second]).Concat(junk).Concat(icon[second..]).ToArray();
        byte[] oneOnly = junk.Concat(icon[second..]).ToArray();

        Assert.True(ExeIconCheck.Carries(both, icon));
        Assert.False(ExeIconCheck.Carries(oneOnly, icon));
        // Ten bytes hold the header but only part of the first entry; the answer must be false,
        // not an exception.
        Assert.False(ExeIconCheck.Carries(both, icon[..10]));
    }

    /// <summary>The width in the IHDR of a PNG that starts at <paramref name="at"/>, after checking its signature.</summary>
    private static int PngWidth(byte[] data, int at)
    {
        // After the 8-byte signature come the first chunk's 4-byte length, its type at 12 and the
        // width at 16, big-endian.
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, data[at..(at + 8)]);
        Assert.Equal("IHDR", Encoding.ASCII.GetString(data, at + 12, 4));
        return BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(at + 16));
    }
}
