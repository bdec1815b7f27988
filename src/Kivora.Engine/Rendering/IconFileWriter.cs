/*
 * Packs square textures into .ico or .icns containers, each image embedded as a complete PNG made
 * by PngWriter. Both public methods check and encode the whole set in memory before writing,
 * because the headers state PNG lengths that are unknown until then. An image of the wrong shape
 * or size therefore throws with nothing written to the stream. The output is written strictly
 * forward and left open for the caller.
 */
using System.Buffers.Binary;

namespace Kivora.Engine.Rendering;

/// <summary>
/// Writes a set of square images as a Windows icon (.ico) or a macOS icon (.icns). Both hold each size as a
/// PNG, which Windows reads from Vista on and macOS from 10.7 on.
/// </summary>
public static class IconFileWriter
{
    /// <summary>The .icns entry type for each size it has a PNG slot for.</summary>
    private static readonly (int Size, string Type)[] IcnsTypes =
    {
        (16, "icp4"), (32, "icp5"), (64, "icp6"), (128, "ic07"), (256, "ic08"), (512, "ic09"), (1024, "ic10"),
    };

    public static void WriteIco(IReadOnlyList<Texture> images, Stream output)
    {
        ArgumentNullException.ThrowIfNull(images);
        ArgumentNullException.ThrowIfNull(output);
        var pngs = new List<byte[]>();
        foreach (Texture t in images)
        {
            // The directory has one byte for each side, so a larger image would wrap: 300 would be
            // recorded as 44.
            if (t.Width != t.Height || t.Width > 256) throw new ArgumentException("an .ico holds square images of at most 256 px, not " + t.Width + " × " + t.Height, nameof(images));
            pngs.Add(Png(t));
        }

        // Six bytes of file header, then 16 per image. With two images the PNG data starts at 38;
        // if the first PNG takes 500 bytes, the second starts at 538.
        var header = new byte[6 + 16 * pngs.Count];
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(2), 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(4), (ushort)pngs.Count);
        int offset = header.Length;
        for (int i = 0; i < pngs.Count; i++)
        {
            var entry = header.AsSpan(6 + 16 * i, 16);
            entry[0] = (byte)(images[i].Width & 0xFF); // 256 is written as 0
            entry[1] = (byte)(images[i].Height & 0xFF);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1); // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)pngs[i].Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            offset += pngs[i].Length;
        }
        output.Write(header);
        foreach (byte[] png in pngs) output.Write(png);
    }

    public static void WriteIcns(IReadOnlyList<Texture> images, Stream output)
    {
        ArgumentNullException.ThrowIfNull(images);
        ArgumentNullException.ThrowIfNull(output);
        var entries = new List<(string Type, byte[] Png)>();
        foreach (Texture t in images)
        {
            // Find gives a default tuple when no size matches, so its Type is null and shares the
            // throw below with non-square images.
            string type = t.Width == t.Height ? Array.Find(IcnsTypes, e => e.Size == t.Width).Type : null;
            if (type == null) throw new ArgumentException("an .icns holds squares of 16, 32, 64, 128, 256, 512 or 1024 px, not " + t.Width + " × " + t.Height, nameof(images));
            entries.Add((type, Png(t)));
        }

        // Lengths here include their own 8-byte headers: a single 100-byte PNG makes an entry of
        // 108 and a file of 116.
        int total = 8;
        foreach (var e in entries) total += 8 + e.Png.Length;
        var head = new byte[8];
        WriteTag(head, "icns", total);
        output.Write(head);
        foreach (var (type, png) in entries)
        {
            WriteTag(head, type, 8 + png.Length);
            output.Write(head);
            output.Write(png);
        }
    }

    /// <summary>
    /// Tag and length fill the same 8 bytes for the file and for its entries. The length is
    /// big-endian, unlike the numbers in an .ico.
    /// </summary>
    private static void WriteTag(byte[] head, string type, int length)
    {
        for (int i = 0; i < 4; i++) head[i] = (byte)type[i];
        BinaryPrimitives.WriteInt32BigEndian(head.AsSpan(4), length);
    }

    private static byte[] Png(Texture t)
    {
        using var png = new MemoryStream();
        PngWriter.Write(t, png);
        return png.ToArray();
    }
}
