/*
 * Turns a texture into PNG bytes and can save them to a file. Encode lays the pixels out as raw
 * rows, compresses them and sends the header, image and end chunks through Chunk, which frames
 * each with its length and checksum. The checksum uses a table built once, when the type is
 * initialised.
 */
using System.IO.Compression;
using Kivora.Engine.Rendering;

namespace Kivora.Game.Levels.Grid;

/// <summary>A minimal PNG writer: 8-bit RGBA, no filtering, one zlib-compressed image chunk.</summary>
public static class PngFile
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static void Write(string path, Texture texture)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, Encode(texture));
    }

    public static byte[] Encode(Texture texture)
    {
        int w = texture.Width, h = texture.Height;
        // Each row takes one filter byte and four bytes per pixel, so a texture 2 wide and 3 high
        // needs 3 * (2 * 4 + 1) = 27 bytes.
        var raw = new byte[h * (w * 4 + 1)];
        int o = 0;
        for (int y = 0; y < h; y++)
        {
            raw[o++] = 0; // filter: none
            for (int x = 0; x < w; x++)
            {
                var c = texture.Pixels[y * w + x];
                raw[o++] = c.R;
                raw[o++] = c.G;
                raw[o++] = c.B;
                raw[o++] = c.A;
            }
        }

        byte[] compressed;
        using (var ms = new MemoryStream())
        {
            // The zlib stream has to be disposed before ms is read, because closing it writes the
            // last block and the trailing checksum.
            using (var z = new ZLibStream(ms, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw, 0, raw.Length);
            compressed = ms.ToArray();
        }

        using var png = new MemoryStream();
        png.Write(Signature);
        var ihdr = new byte[13];
        BigEndian(ihdr, 0, (uint)w);
        BigEndian(ihdr, 4, (uint)h);
        ihdr[8] = 8;  // bit depth
        ihdr[9] = 6;  // colour type: RGBA
        ihdr[10] = 0; // deflate
        ihdr[11] = 0; // adaptive filtering
        ihdr[12] = 0; // no interlace
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", compressed);
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>CRC-32 as PNG chunks use it (over the chunk type and data).</summary>
    public static uint Crc(ReadOnlySpan<byte> data, uint crc = 0xFFFFFFFFu)
    {
        // The result is not inverted here, so it can be passed back in as crc to continue over a
        // second block.
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BigEndian(head, 0, (uint)data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        // The inner call covers the four type bytes and the outer one carries on over the data;
        // the length is left out. The final XOR inverts the bits as PNG requires.
        uint crc = Crc(data, Crc(head.AsSpan(4, 4))) ^ 0xFFFFFFFFu;
        var tail = new byte[4];
        BigEndian(tail, 0, crc);
        s.Write(tail);
    }

    private static void BigEndian(byte[] b, int at, uint v)
    {
        // Highest byte first, as PNG wants: 13 becomes 0, 0, 0, 13.
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }

    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Works out all eight bit steps for one byte value in advance, so Crc needs a single
            // lookup per byte.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
