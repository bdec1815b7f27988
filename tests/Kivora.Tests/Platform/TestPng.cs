/*
 * Builds a complete PNG in memory from integer samples. Encode takes the image pass by pass, packs
 * each row with Put, filters it against the unfiltered row above and gathers the result in one raw
 * stream. That stream is compressed once and written through Chunk, which adds the length and
 * checksum, in the order IHDR, PLTE, tRNS, IDAT, IEND. The same arguments and seed give the same
 * choice of filters, so a failing case can be repeated.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Kivora.Tests.Platform;

/// <summary>
/// Writes PNGs of any colour type, bit depth and interlacing from raw samples, each row with a filter drawn from a
/// seeded generator, so a decoder meets every case of the format. Samples are at the image's own depth.
/// </summary>
public static class TestPng
{
    /// <summary>
    /// Each entry is one interlace pass as x start, y start, x step, y step. The second, 4, 0, 8,
    /// 8, takes x = 4, 12, 20 and so on from rows 0, 8, 16.
    /// </summary>
    private static readonly int[][] Adam7 =
    {
        new[] { 0, 0, 8, 8 }, new[] { 4, 0, 8, 8 }, new[] { 0, 4, 4, 8 }, new[] { 2, 0, 4, 4 },
        new[] { 0, 2, 2, 4 }, new[] { 1, 0, 2, 2 }, new[] { 0, 1, 1, 2 },
    };

    public static int Channels(int colourType) => colourType switch { 2 => 3, 4 => 2, 6 => 4, _ => 1 };

    /// <param name="samples">w × h × channels samples, row by row.</param>
    public static byte[] Encode(int w, int h, int colourType, int depth, bool interlaced, int[] samples, byte[] palette = null, byte[] transparency = null, int seed = 1)
    {
        var random = new System.Random(seed);
        int channels = Channels(colourType);
        int bpp = channels * depth;
        // Filters look back one whole pixel in bytes, and at least one byte when pixels are
        // smaller: 1-bit grey gives 1, 16-bit RGBA gives 8.
        int step = Math.Max(1, bpp / 8);
        var raw = new MemoryStream();
        foreach (var p in interlaced ? Adam7 : new[] { new[] { 0, 0, 1, 1 } })
        {
            // Rounds up the number of pixels the pass takes. With start 4 and step 8, a width of 5
            // gives (5 - 4 + 7) / 8 = 1 and a width of 4 gives 0; an empty pass writes no rows,
            // not even filter bytes.
            int pw = (w - p[0] + p[2] - 1) / p[2], ph = (h - p[1] + p[3] - 1) / p[3];
            if (pw <= 0 || ph <= 0) continue;
            int rowBytes = (pw * bpp + 7) / 8;
            // Starts as zeros for each pass, because the first row of a pass has no row above it
            // to predict from.
            var previous = new byte[rowBytes];
            for (int r = 0; r < ph; r++)
            {
                var row = new byte[rowBytes];
                for (int i = 0; i < pw; i++)
                {
                    int x = p[0] + i * p[2], y = p[1] + r * p[3];
                    for (int c = 0; c < channels; c++) Put(row, i * channels + c, depth, samples[(y * w + x) * channels + c]);
                }
                int filter = random.Next(5);
                raw.WriteByte((byte)filter);
                raw.Write(Filter(filter, row, previous, step));
                previous = row;
            }
        }
        var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)w);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)h);
        header[8] = (byte)depth;
        header[9] = (byte)colourType;
        header[12] = (byte)(interlaced ? 1 : 0);
        Chunk(png, "IHDR", header);
        if (palette != null) Chunk(png, "PLTE", palette);
        if (transparency != null) Chunk(png, "tRNS", transparency);
        var packed = new MemoryStream();
        // The compressor must be disposed before packed is read, or the end of the stream would be
        // missing.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw.ToArray());
        var data = packed.ToArray();
        // Two IDAT chunks, so the decoder joins them.
        int half = data.Length / 2;
        Chunk(png, "IDAT", data[..half]);
        Chunk(png, "IDAT", data[half..]);
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static void Put(byte[] row, int k, int depth, int v)
    {
        switch (depth)
        {
            case 8:
                row[k] = (byte)v;
                break;
            case 16:
                row[2 * k] = (byte)(v >> 8);
                row[2 * k + 1] = (byte)v;
                break;
            default:
                int bit = k * depth;
                // Packs samples from the high bit down. At depth 2, sample 1 with value 3 starts
                // at bit 2 and is shifted by 8 - 2 - 2 = 4, giving 0x30.
                row[bit >> 3] |= (byte)(v << (8 - depth - (bit & 7)));
                break;
        }
    }

    private static byte[] Filter(int filter, byte[] row, byte[] above, int step)
    {
        var o = new byte[row.Length];
        for (int i = 0; i < row.Length; i++)
        {
            int a = i >= step ? row[i - step] : 0, b = above[i], c = i >= step ? above[i - step] : 0;
            int predictor = filter switch
            {
                1 => a,
                2 => b,
                3 => (a + b) >> 1,
                4 => Paeth(a, b, c),
                _ => 0,
            };
            // The cast keeps the difference modulo 256, so 5 - 10 is stored as 251 and the
            // decoder's addition wraps back to 5.
            o[i] = (byte)(row[i] - predictor);
        }
        return o;
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties go to a, then b, then c; a decoder has to break them in the same order to restore
        // the row.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(len, (uint)data.Length);
        s.Write(len);
        // The checksum covers the type and the data but not the length, so those two are joined
        // first.
        var typed = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(len, Crc(typed));
        s.Write(len);
    }

    private static uint Crc(byte[] bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}
