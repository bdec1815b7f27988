/*
 * Writes a small texture as PNG and reads it back with a minimal decoder of its own, so the writer
 * is checked against the format and not against itself. ReadChunks splits the stream and verifies
 * each checksum, then Decode inflates the image data and undoes the row filter. The decoder
 * handles only what the test expects: a single IDAT chunk, four bytes per pixel and the "up"
 * filter on every row.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Kivora.Engine.Rendering;
using Microsoft.Xna.Framework;
using Xunit;

namespace Kivora.Tests.Rendering;

public class PngWriterTests
{
    [Fact]
    public void Written_png_has_the_signature_the_size_and_the_pixels_back()
    {
        var t = new Texture(5, 3, "t");
        // For i up to 14 each channel stays within 0 to 255, and alpha runs from 40 to 194, so
        // lost or altered transparency would show.
        for (int i = 0; i < t.Pixels.Length; i++) t.Pixels[i] = new Color(i * 10, 255 - i * 7, i * 3, 40 + i * 11);
        var ms = new MemoryStream();
        PngWriter.Write(t, ms);
        byte[] png = ms.ToArray();

        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        var chunks = ReadChunks(png);
        Assert.Equal(new[] { "IHDR", "IDAT", "IEND" }, chunks.Select(c => c.Type));
        byte[] ihdr = chunks[0].Data;
        Assert.Equal(5, BinaryPrimitives.ReadInt32BigEndian(ihdr));
        Assert.Equal(3, BinaryPrimitives.ReadInt32BigEndian(ihdr.AsSpan(4)));
        // Bit depth 8 and colour type 6, which is RGBA.
        Assert.Equal(new byte[] { 8, 6 }, ihdr[8..10]);

        Assert.Equal(t.Pixels, Decode(chunks[1].Data, 5, 3));
    }

    private static List<(string Type, byte[] Data)> ReadChunks(byte[] png)
    {
        var list = new List<(string, byte[])>();
        for (int p = 8; p < png.Length;)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(p));
            string type = System.Text.Encoding.ASCII.GetString(png, p + 4, 4);
            byte[] data = png[(p + 8)..(p + 8 + len)];
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(p + 8 + len));
            // The checksum covers the type and the data but not the length field.
            Assert.Equal(Crc32(png.AsSpan(p + 4, 4 + len)), crc);
            list.Add((type, data));
            // Length, type and checksum take 4 bytes each, hence 12 on top of the data.
            p += 12 + len;
        }
        return list;
    }

    private static Color[] Decode(byte[] idat, int w, int h)
    {
        using var z = new ZLibStream(new MemoryStream(idat), CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        byte[] bytes = raw.ToArray();
        int stride = w * 4;
        // The row above the first counts as all zeros.
        var prev = new byte[stride];
        var pixels = new Color[w * h];
        for (int y = 0; y < h; y++)
        {
            // Each row is preceded by its filter byte, so a 5-pixel row takes 21 bytes.
            int o = y * (stride + 1);
            Assert.Equal(2, bytes[o]); // the "up" filter
            var row = new byte[stride];
            // The sum wraps modulo 256, as the filter requires: 200 + 100 gives 44.
            for (int i = 0; i < stride; i++) row[i] = (byte)(bytes[o + 1 + i] + prev[i]);
            for (int x = 0; x < w; x++) pixels[y * w + x] = new Color(row[x * 4], row[x * 4 + 1], row[x * 4 + 2], row[x * 4 + 3]);
            prev = row;
        }
        return pixels;
    }

    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            // Bit-by-bit CRC-32 with the reflected polynomial, lowest bit first.
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return crc ^ 0xFFFFFFFF;
    }
}
