/*
 * Encodes a texture as a PNG: the signature, then an IHDR, one IDAT and an IEND chunk. Write sets
 * the order, CompressRows builds the image data in memory because a chunk's length precedes its
 * data, and WriteChunk frames each part with length and checksum. The stream is only written
 * forward and stays open, so the result can be embedded in another file.
 */
using System.IO.Compression;
using Microsoft.Xna.Framework;

namespace Kivora.Engine.Rendering;

/// <summary>
/// Writes a texture as an 8-bit RGBA PNG with no dependencies beyond the base library,
/// for screenshots and art previews.
/// </summary>
public static class PngWriter
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static void Save(Texture texture, string path)
    {
        // Checked before File.Create, which would otherwise truncate an existing file and only
        // then fail.
        ArgumentNullException.ThrowIfNull(texture);
        using var file = File.Create(path);
        Write(texture, file);
    }

    public static void Write(Texture texture, Stream output)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentNullException.ThrowIfNull(output);
        output.Write(Signature);

        // The last three bytes stay zero: deflate compression, the standard filter set and no
        // interlacing.
        var header = new byte[13];
        WriteBigEndian(header, 0, (uint)texture.Width);
        WriteBigEndian(header, 4, (uint)texture.Height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        WriteChunk(output, "IHDR", header);
        WriteChunk(output, "IDAT", CompressRows(texture));
        WriteChunk(output, "IEND", Array.Empty<byte>());
    }

    private static byte[] CompressRows(Texture texture)
    {
        int w = texture.Width, stride = w * 4;
        var row = new byte[stride];
        // Starts as zeros, which is what PNG assumes above the first row. Differences wrap at 256:
        // 10 under 20 is stored as 246, and the reader's 246 + 20 wraps back to 10.
        var prev = new byte[stride];
        var filtered = new byte[stride];
        using var packed = new MemoryStream();
        // Disposed before packed is read, since closing the compressor writes its last block and
        // checksum.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            // Fetched once, so pixels released during the loop are not painted again for each
            // access.
            Color[] px = texture.Pixels;
            for (int y = 0; y < texture.Height; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    Color c = px[y * w + x];
                    int o = x * 4;
                    row[o] = c.R; row[o + 1] = c.G; row[o + 2] = c.B; row[o + 3] = c.A;
                }
                // The "up" filter shrinks smooth gradients a lot for almost no work.
                for (int i = 0; i < stride; i++) filtered[i] = (byte)(row[i] - prev[i]);
                // Each row is preceded by its filter type, 2 for "up"; this byte is not part of
                // the stride.
                z.WriteByte(2);
                z.Write(filtered);
                (row, prev) = (prev, row);
            }
        }
        return packed.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers type and data but not the
    /// length.
    /// </summary>
    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        var head = new byte[8];
        WriteBigEndian(head, 0, (uint)data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        output.Write(head);
        output.Write(data);

        uint crc = 0xFFFFFFFFu;
        crc = UpdateCrc(crc, head.AsSpan(4, 4));
        crc = UpdateCrc(crc, data);
        var tail = new byte[4];
        WriteBigEndian(tail, 0, crc ^ 0xFFFFFFFFu);
        output.Write(tail);
    }

    private static uint UpdateCrc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        // Entry n is the CRC-32 remainder of byte n, lowest bit first. For 128, seven shifts bring
        // it down to 1 and the eighth yields 0xEDB88320.
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    private static void WriteBigEndian(byte[] buffer, int offset, uint value)
    {
        buffer[offset] = (byte)(value >> 24);
        buffer[offset + 1] = (byte)(value >> 16);
        buffer[offset + 2] = (byte)(value >> 8);
        buffer[offset + 3] = (byte)value;
    }
}
