/*
 * Turns the bytes of a PNG into a shrunken texture. ReadChunks first walks the file and fills a
 * Header with the size, format, palette, transparency and the places of the compressed data;
 * Decode then inflates that data row by row. Each row is unfiltered against the one above it in
 * its pass, and AddRow hands its pixels to the grid as 8-bit RGBA. A check that fails ends the
 * work with a text in error.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Kivora.Engine.Rendering;

namespace Kivora.Engine.Platform;

/// <summary>
/// Decodes a PNG one row at a time into a <see cref="DownscaleGrid"/>, so a large picture costs two rows and the
/// small target, never its full size in memory. Every colour type, bit depth and Adam7 interlacing of the format.
/// </summary>
internal static class PngStreamDecoder
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    // Adam7 passes: first column, first row, column step, row step.
    private static readonly int[][] Passes =
    {
        new[] { 0, 0, 8, 8 }, new[] { 4, 0, 8, 8 }, new[] { 0, 4, 4, 8 }, new[] { 2, 0, 4, 4 },
        new[] { 0, 2, 2, 4 }, new[] { 1, 0, 2, 2 }, new[] { 0, 1, 1, 2 },
    };

    /// <summary>
    /// One pass over every pixel, so that a plain picture runs through the same loop as an
    /// interlaced one.
    /// </summary>
    private static readonly int[][] NoInterlace = { new[] { 0, 0, 1, 1 } };

    /// <summary>
    /// The length is tested first, since the slice would throw on fewer than eight bytes.
    /// </summary>
    public static bool IsPng(ReadOnlySpan<byte> bytes) => bytes.Length >= 8 && bytes[..8].SequenceEqual(Signature);

    /// <summary>The picture shrunk to at most <paramref name="maxSide"/> pixels a side; null with the reason when it does not decode.</summary>
    public static Texture Decode(byte[] bytes, string name, int maxSide, int maxImageSide, out string error)
    {
        var png = new Header();
        // Comes before the grid is made, so a refused size never reaches that allocation.
        if (!ReadChunks(bytes, png, maxImageSide, out error)) return null;
        var grid = new DownscaleGrid(png.Width, png.Height, maxSide);
        try
        {
            using var data = new ZLibStream(new PngChunkStream(bytes, png.Data), CompressionMode.Decompress);
            int channels = png.ColourType switch { 2 => 3, 4 => 2, 6 => 4, _ => 1 };
            int bitsPerPixel = channels * png.BitDepth;
            // Filters look back to the matching byte of the pixel on the left, and at least one
            // byte: 16-bit RGBA gives 64 / 8 = 8, 1-bit grey gives 1.
            int filterStep = Math.Max(1, bitsPerPixel / 8);
            // Rounded up to whole bytes: 10 pixels of 1 bit take (10 + 7) / 8 = 2. No pass is
            // wider than the picture, so the two buffers fit them all.
            int maxRow = (png.Width * bitsPerPixel + 7) / 8;
            // Byte 0 of a row is its filter.
            var current = new byte[maxRow + 1];
            var previous = new byte[maxRow + 1];
            foreach (var pass in png.Interlaced ? Passes : NoInterlace)
            {
                // Counts the columns the pass touches, rounding up. In the second pass, which
                // starts at column 4, a width of 5 gives (5 - 4 + 7) / 8 = 1 and a width of 4
                // gives 7 / 8 = 0.
                int passWidth = (png.Width - pass[0] + pass[2] - 1) / pass[2];
                int passHeight = (png.Height - pass[1] + pass[3] - 1) / pass[3];
                // An empty pass has no bytes in the data, not even filter bytes; reading a row for
                // it would shift all that follows.
                if (passWidth <= 0 || passHeight <= 0) continue;
                int rowBytes = (passWidth * bitsPerPixel + 7) / 8;
                // The first row of a pass is filtered against zeros, not against the last row of
                // the pass before.
                Array.Clear(previous);
                for (int r = 0; r < passHeight; r++)
                {
                    if (!ReadFully(data, current.AsSpan(0, rowBytes + 1)))
                    {
                        error = "image data ends early";
                        return null;
                    }
                    int filter = current[0];
                    // Restores the row in place. After the swap below it serves as the row above
                    // for the next one, so it must be restored even if its pixels were not wanted.
                    if (!Unfilter(filter, current.AsSpan(1, rowBytes), previous.AsSpan(1, rowBytes), filterStep))
                    {
                        error = "image row has an unknown filter " + filter;
                        return null;
                    }
                    // Row of the whole picture: in the pass { 0, 4, 4, 8 }, r = 1 is row 4 + 1 * 8
                    // = 12.
                    int y = pass[1] + r * pass[3];
                    AddRow(png, current, passWidth, pass[0], pass[2], grid, grid.TargetRow(y));
                    (current, previous) = (previous, current);
                }
            }
            return grid.ToTexture(name);
        }
        finally
        {
            // Reached on success, early return and exception alike; ToTexture has finished by
            // then, as a return value is computed before the finally block runs.
            grid.Release();
        }
    }

    private sealed class Header
    {
        public int Width;
        public int Height;
        public int BitDepth;
        public int ColourType;
        public bool Interlaced;
        public byte[] Palette = Array.Empty<byte>();
        /// <summary>
        /// One alpha for each palette entry from the first on; it may be shorter than the palette,
        /// and entries past its end stay opaque.
        /// </summary>
        public byte[] PaletteAlpha = Array.Empty<byte>();
        /// <summary>
        /// The one colour that is transparent, as unscaled samples: one for grey, three for RGB,
        /// null when there is none.
        /// </summary>
        public int[] Key;
        /// <summary>
        /// Kept in file order, which is the order the compressed stream continues in.
        /// </summary>
        public readonly List<(int Offset, int Length)> Data = new();
    }

    /// <summary>
    /// A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte CRC. Types not named here
    /// are skipped, a second PLTE replaces the first, and the walk succeeds only by reaching IEND.
    /// </summary>
    private static bool ReadChunks(byte[] bytes, Header png, int maxImageSide, out string error)
    {
        error = null;
        int at = Signature.Length;
        bool seenHeader = false;
        while (true)
        {
            if (at + 8 > bytes.Length)
            {
                error = "image ends before its last chunk";
                return false;
            }
            uint length = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at));
            var type = bytes.AsSpan(at + 4, 4);
            int body = at + 8;
            // Compared unsigned, so a length above int.MaxValue is refused here instead of turning
            // negative in the casts below. The check above keeps the right side at zero or more.
            if (length > (uint)(bytes.Length - body))
            {
                error = "image chunk runs past the end";
                return false;
            }
            var data = bytes.AsSpan(body, (int)length);
            if (!seenHeader)
            {
                // The header must come first: ReadTransparency needs the colour type, and
                // ReadHeader reads up to byte 12.
                if (!type.SequenceEqual("IHDR"u8) || length != 13)
                {
                    error = "image has no header";
                    return false;
                }
                if (!ReadHeader(data, png, maxImageSide, out error)) return false;
                seenHeader = true;
            }
            else if (type.SequenceEqual("PLTE"u8))
            {
                png.Palette = data.ToArray();
            }
            else if (type.SequenceEqual("tRNS"u8))
            {
                ReadTransparency(data, png);
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                png.Data.Add((body, (int)length));
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                break;
            }
            // The chunk's CRC follows its data; a damaged chunk shows in the compressed data or the rows.
            at = body + (int)length + 4;
        }
        if (png.Data.Count == 0)
        {
            error = "image has no pixel data";
            return false;
        }
        if (png.ColourType == 3 && png.Palette.Length < 3)
        {
            error = "image has no palette";
            return false;
        }
        return true;
    }

    private static bool ReadHeader(ReadOnlySpan<byte> h, Header png, int maxImageSide, out string error)
    {
        error = null;
        uint w = BinaryPrimitives.ReadUInt32BigEndian(h), ht = BinaryPrimitives.ReadUInt32BigEndian(h[4..]);
        // A uint and an int are compared as long, so huge sides are refused before the casts to
        // int.
        if (w == 0 || ht == 0 || w > maxImageSide || ht > maxImageSide)
        {
            error = "image of " + w + " x " + ht + " is refused";
            return false;
        }
        png.Width = (int)w;
        png.Height = (int)ht;
        png.BitDepth = h[8];
        png.ColourType = h[9];
        // AddRow and Sample rely on this: depths below 8 occur only with one sample per pixel.
        bool depthFits = png.ColourType switch
        {
            0 => png.BitDepth is 1 or 2 or 4 or 8 or 16,
            3 => png.BitDepth is 1 or 2 or 4 or 8,
            2 or 4 or 6 => png.BitDepth is 8 or 16,
            _ => false,
        };
        // Bytes 10 and 11 are the compression and filter methods, where PNG defines only 0; byte
        // 12 is 0 for no interlacing and 1 for Adam7.
        if (!depthFits || h[10] != 0 || h[11] != 0 || h[12] > 1)
        {
            error = "image format is not supported";
            return false;
        }
        png.Interlaced = h[12] == 1;
        return true;
    }

    private static void ReadTransparency(ReadOnlySpan<byte> t, Header png)
    {
        // The layout depends on the colour type. A chunk too short for it, or one beside a full
        // alpha channel, is ignored.
        if (png.ColourType == 3) png.PaletteAlpha = t.ToArray();
        else if (png.ColourType == 0 && t.Length >= 2) png.Key = new int[] { BinaryPrimitives.ReadUInt16BigEndian(t) };
        else if (png.ColourType == 2 && t.Length >= 6)
            png.Key = new[] { (int)BinaryPrimitives.ReadUInt16BigEndian(t), BinaryPrimitives.ReadUInt16BigEndian(t[2..]), BinaryPrimitives.ReadUInt16BigEndian(t[4..]) };
    }

    private static bool ReadFully(Stream s, Span<byte> into)
    {
        // A stream may return less than asked, for instance at the end of an IDAT part, so reading
        // goes on until the span is full.
        while (into.Length > 0)
        {
            int n = s.Read(into);
            if (n <= 0) return false;
            into = into[n..];
        }
        return true;
    }

    /// <summary>
    /// Adds the prediction back to each byte, modulo 256: 200 + 100 gives 44. Going left to right
    /// matters, since row[i - step] must already be restored; above must be restored too and as
    /// long as row.
    /// </summary>
    private static bool Unfilter(int filter, Span<byte> row, ReadOnlySpan<byte> above, int step)
    {
        switch (filter)
        {
            case 0:
                return true;
            case 1:
                for (int i = step; i < row.Length; i++) row[i] += row[i - step];
                return true;
            case 2:
                for (int i = 0; i < row.Length; i++) row[i] += above[i];
                return true;
            case 3:
                // The sum is an int, so it does not wrap before halving: 200 and 101 give 150.
                for (int i = 0; i < row.Length; i++) row[i] += (byte)(((i >= step ? row[i - step] : 0) + above[i]) >> 1);
                return true;
            case 4:
                for (int i = 0; i < row.Length; i++)
                {
                    int a = i >= step ? row[i - step] : 0, b = above[i], c = i >= step ? above[i - step] : 0;
                    // Paeth: takes the neighbour nearest to a + b - c, ties going to a, then b.
                    // With a = 10, b = 20, c = 12, p is 18 and the distances are 8, 2 and 6, so b
                    // is added.
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    row[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                return true;
            default:
                return false;
        }
    }

    private static void AddRow(Header png, byte[] row, int count, int x0, int dx, DownscaleGrid grid, int targetRow)
    {
        int depth = png.BitDepth;
        for (int i = 0; i < count; i++)
        {
            int x = x0 + i * dx;
            byte r, g, b, a = 255;
            switch (png.ColourType)
            {
                case 0:
                {
                    int v = Sample(row, i, depth);
                    r = g = b = Scale(v, depth);
                    // Compared before scaling, because several 16-bit samples share one 8-bit
                    // value.
                    if (png.Key != null && v == png.Key[0]) a = 0;
                    break;
                }
                case 2:
                {
                    int vr = Sample(row, i * 3, depth), vg = Sample(row, i * 3 + 1, depth), vb = Sample(row, i * 3 + 2, depth);
                    r = Scale(vr, depth);
                    g = Scale(vg, depth);
                    b = Scale(vb, depth);
                    if (png.Key != null && vr == png.Key[0] && vg == png.Key[1] && vb == png.Key[2]) a = 0;
                    break;
                }
                case 3:
                {
                    int index = Sample(row, i, depth);
                    // An index past the palette's end gives black instead of an exception.
                    if (index * 3 + 2 < png.Palette.Length)
                    {
                        r = png.Palette[index * 3];
                        g = png.Palette[index * 3 + 1];
                        b = png.Palette[index * 3 + 2];
                    }
                    else
                    {
                        r = g = b = 0;
                    }
                    if (index < png.PaletteAlpha.Length) a = png.PaletteAlpha[index];
                    break;
                }
                case 4:
                    r = g = b = Scale(Sample(row, i * 2, depth), depth);
                    a = Scale(Sample(row, i * 2 + 1, depth), depth);
                    break;
                // Colour type 6, the only one left after ReadHeader's check.
                default:
                    r = Scale(Sample(row, i * 4, depth), depth);
                    g = Scale(Sample(row, i * 4 + 1, depth), depth);
                    b = Scale(Sample(row, i * 4 + 2, depth), depth);
                    a = Scale(Sample(row, i * 4 + 3, depth), depth);
                    break;
            }
            grid.Add(x, targetRow, r, g, b, a);
        }
    }

    /// <summary>Sample <paramref name="k"/> of a row (after its filter byte) at its own depth (1 to 16 bits, big-endian).</summary>
    private static int Sample(byte[] row, int k, int depth)
    {
        switch (depth)
        {
            case 8:
                return row[1 + k];
            case 16:
                return (row[1 + 2 * k] << 8) | row[2 + 2 * k];
            default:
                // Leftmost samples sit in the high bits. For k = 5 at depth 2, bit is 10: byte 1 +
                // 1 = 2, shifted right by 8 - 2 - 2 = 4 and masked with 3.
                int bit = k * depth;
                return (row[1 + (bit >> 3)] >> (8 - depth - (bit & 7))) & ((1 << depth) - 1);
        }
    }

    /// <summary>
    /// Small depths are stretched so that the top value becomes 255: at depth 2, 1 gives 85 and 3
    /// gives 255. 16 bits keep the high byte.
    /// </summary>
    private static byte Scale(int v, int depth) => depth switch
    {
        8 => (byte)v,
        16 => (byte)(v >> 8),
        _ => (byte)(v * 255 / ((1 << depth) - 1)),
    };
}
