using Kivora.Engine.Platform;
using Microsoft.Xna.Framework;
using StbImageSharp;
using Xunit;

namespace Kivora.Tests.Platform;

public class ImageDecoderTests
{
    /// <summary>Random samples at the depth, with the pixels of every fifth index set to the colour key when there is one.</summary>
    private static int[] Samples(int w, int h, int colourType, int depth, int[] key, int seed)
    {
        var random = new System.Random(seed);
        int channels = TestPng.Channels(colourType), max = colourType == 3 ? Math.Min(6, 1 << depth) : 1 << depth;
        var s = new int[w * h * channels];
        for (int p = 0; p < w * h; p++)
        {
            for (int c = 0; c < channels; c++) s[p * channels + c] = random.Next(max);
            if (key != null && p % 5 == 0)
                for (int c = 0; c < channels; c++) s[p * channels + c] = key[c];
        }
        return s;
    }

    private static byte[] KeyBytes(int[] key)
    {
        var b = new byte[key.Length * 2];
        for (int i = 0; i < key.Length; i++)
        {
            b[2 * i] = (byte)(key[i] >> 8);
            b[2 * i + 1] = (byte)key[i];
        }
        return b;
    }

    // Colour type, bit depth, interlaced, with transparency (a colour key, or palette alphas).
    [Theory]
    [InlineData(0, 1, false, false)]
    [InlineData(0, 2, true, false)]
    [InlineData(0, 4, false, true)]
    [InlineData(0, 8, true, true)]
    [InlineData(0, 16, false, true)]
    [InlineData(2, 8, false, true)]
    [InlineData(2, 16, true, false)]
    [InlineData(3, 1, false, false)]
    [InlineData(3, 2, true, true)]
    [InlineData(3, 4, false, true)]
    [InlineData(3, 8, true, true)]
    [InlineData(4, 8, false, false)]
    [InlineData(4, 16, true, false)]
    [InlineData(6, 8, true, false)]
    [InlineData(6, 16, false, false)]
    public void EveryKindOfPngDecodesAsTheReferenceDecoderDoes(int colourType, int depth, bool interlaced, bool transparency)
    {
        const int w = 13, h = 11;
        int[] key = transparency && colourType is 0 or 2 ? (colourType == 0 ? new[] { 1 } : new[] { 1, 2, 3 }) : null;
        byte[] palette = colourType == 3 ? new byte[] { 255, 0, 0, 0, 255, 0, 0, 0, 255, 250, 250, 250, 10, 20, 30, 200, 100, 0 } : null;
        byte[] alphas = transparency && colourType == 3 ? new byte[] { 255, 0, 128 } : key != null ? KeyBytes(key) : null;
        var bytes = TestPng.Encode(w, h, colourType, depth, interlaced, Samples(w, h, colourType, depth, key, seed: colourType * 100 + depth), palette, alphas);

        var texture = ImageDecoder.Decode(bytes, "t", 256, out string error);
        var reference = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);

        Assert.Null(error);
        Assert.Equal((w, h), (texture.Width, texture.Height));
        for (int p = 0; p < w * h; p++)
        {
            var want = new Color(reference.Data[4 * p], reference.Data[4 * p + 1], reference.Data[4 * p + 2], reference.Data[4 * p + 3]);
            // A clear pixel's colour is not seen; it is kept as clear black.
            if (want.A == 0) Assert.Equal(0, texture.Pixels[p].A);
            else Assert.Equal(want, texture.Pixels[p]);
        }
    }

    [Fact]
    public void LargePictureShrinksToItsDrawnSizeWithoutBeingHeldWhole()
    {
        const int w = 2048, h = 1024;
        // Red on the left half, blue on the right; the top-left 16 × 16 alternates opaque white and clear pixels.
        var samples = new int[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++) samples[y * w + x] = x < 16 && y < 16 ? 2 + ((x + y) & 1) : x < w / 2 ? 0 : 1;
        }
        var bytes = TestPng.Encode(w, h, 3, 8, false, samples, new byte[] { 255, 0, 0, 0, 0, 255, 255, 255, 255, 0, 0, 0 }, new byte[] { 255, 255, 255, 0 });
        samples = null;
        GC.Collect();

        long before = GC.GetAllocatedBytesForCurrentThread();
        var texture = ImageDecoder.Decode(bytes, "big", 256, out string error);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Null(error);
        Assert.Equal((256, 128), (texture.Width, texture.Height));
        Assert.Equal(new Color(255, 0, 0, 255), texture.GetPixel(20, 60));
        Assert.Equal(new Color(0, 0, 255, 255), texture.GetPixel(200, 60));
        // Clear pixels do not darken their neighbours: white at half cover.
        Assert.Equal(new Color(255, 255, 255, 128), texture.GetPixel(1, 1));
        // The whole picture would be 8 MB of pixels; the shrunk one and its sums are well under 1 MB.
        Assert.InRange(allocated, 0, 1 << 20);
    }

    [Theory]
    [InlineData("cut short", "ends early")]
    [InlineData("unknown filter", "unknown filter")]
    [InlineData("over 2048 a side", "refused")]
    [InlineData("whole decode over a megapixel", "refused")]
    [InlineData("not an image", "not an image")]
    [InlineData("empty", "empty")]
    public void DamagedOrRefusedPicturesGiveTheirReason(string damage, string reason)
    {
        byte[] bytes = damage switch
        {
            "cut short" => CutShort(),
            "unknown filter" => UnknownFilter(),
            "over 2048 a side" => TestPng.Encode(2049, 1, 0, 8, false, new int[2049]),
            "whole decode over a megapixel" => Bmp(1025, 1024),
            "not an image" => "plain words, not a picture"u8.ToArray(),
            _ => Array.Empty<byte>(),
        };

        var texture = ImageDecoder.Decode(bytes, "bad", 256, out string error);

        Assert.Null(texture);
        Assert.Contains(reason, error);
    }

    /// <summary>The pixel data stops halfway: the header of a picture twice as tall over the rows of the short one.</summary>
    private static byte[] CutShort()
    {
        var png = TestPng.Encode(40, 20, 6, 8, false, Samples(40, 20, 6, 8, null, 5));
        png[8 + 8 + 7] = 40;
        return png;
    }

    private static byte[] UnknownFilter()
    {
        // A one-row grey picture whose row starts with filter 9.
        var bytes = new MemoryStream();
        using (var z = new System.IO.Compression.ZLibStream(bytes, System.IO.Compression.CompressionLevel.Fastest, true)) z.Write(new byte[] { 9, 1, 2, 3 });
        var png = TestPng.Encode(3, 1, 0, 8, false, new[] { 1, 2, 3 });
        return ReplaceData(png, bytes.ToArray());
    }

    private static byte[] ReplaceData(byte[] png, byte[] zlib)
    {
        // Signature and header chunk (8 + 25 bytes), then one IDAT with the new data and IEND.
        var o = new MemoryStream();
        o.Write(png, 0, 33);
        var len = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(len, (uint)zlib.Length);
        o.Write(len);
        o.Write("IDAT"u8);
        o.Write(zlib);
        o.Write(new byte[4]);
        o.Write(new byte[] { 0, 0, 0, 0 });
        o.Write("IEND"u8);
        o.Write(new byte[4]);
        return o.ToArray();
    }

    /// <summary>A 24-bit BMP header of that size (no pixels): read for its size only.</summary>
    private static byte[] Bmp(int w, int h)
    {
        var b = new byte[54 + 16];
        b[0] = (byte)'B';
        b[1] = (byte)'M';
        BitConverter.TryWriteBytes(b.AsSpan(2), b.Length);
        BitConverter.TryWriteBytes(b.AsSpan(10), 54);
        BitConverter.TryWriteBytes(b.AsSpan(14), 40);
        BitConverter.TryWriteBytes(b.AsSpan(18), w);
        BitConverter.TryWriteBytes(b.AsSpan(22), h);
        BitConverter.TryWriteBytes(b.AsSpan(26), (short)1);
        BitConverter.TryWriteBytes(b.AsSpan(28), (short)24);
        return b;
    }
}
