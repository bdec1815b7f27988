using System.Buffers.Binary;

namespace Kivora.Packaging;

/// <summary>
/// Whether a Windows executable carries an icon: the SDK copies each image of the .ico, byte for byte, into the
/// executable's icon resources, and cross-builds are where that step could be skipped without a word.
/// </summary>
public static class ExeIconCheck
{
    public static bool Carries(byte[] exe, byte[] ico)
    {
        ArgumentNullException.ThrowIfNull(exe);
        ArgumentNullException.ThrowIfNull(ico);
        if (ico.Length < 6 || BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)) != 1) return false;
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        if (count == 0 || ico.Length < 6 + 16 * count) return false;
        for (int i = 0; i < count; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i, 16);
            long length = BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]), offset = BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            if (length == 0 || offset + length > ico.Length) return false;
            if (exe.AsSpan().IndexOf(ico.AsSpan((int)offset, (int)length)) < 0) return false;
        }
        return true;
    }
}
