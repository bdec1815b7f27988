using System.Runtime.InteropServices;

namespace Kivora.Engine.Platform;

/// <summary>
/// Tells what stands at a path without opening it: .NET reports a named pipe as an ordinary file, and opening
/// one to look inside blocks until someone writes to it.
/// </summary>
public static partial class PathProbe
{
    private const int AtCurrentFolder = -100, AtNoFollow = 0x100;
    private const uint StatxType = 0x1;
    private const int ModeOffset = 28;
    private const int TypeMask = 0xF000, RegularType = 0x8000, DirectoryType = 0x4000;
    private const int NoSuchEntry = 2;

    private static bool _statxMissing;

    public static PathKind Kind(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (OperatingSystem.IsLinux() && !_statxMissing)
        {
            try
            {
                return KindOnLinux(path);
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                // A C library before statx: .NET's view, which cannot tell a pipe from a file.
                _statxMissing = true;
            }
        }
        return KindFromDotNet(path);
    }

    private static PathKind KindOnLinux(string path)
    {
        int mode = Mode(path, follow: true);
        if (mode == -NoSuchEntry) return Mode(path, follow: false) >= 0 ? PathKind.DanglingLink : PathKind.Missing;
        if (mode < 0) return KindFromDotNet(path);
        return (mode & TypeMask) switch
        {
            RegularType => PathKind.File,
            DirectoryType => PathKind.Directory,
            _ => PathKind.Special,
        };
    }

    private static PathKind KindFromDotNet(string path)
    {
        if (Directory.Exists(path)) return PathKind.Directory;
        var info = new FileInfo(path);
        if (info.LinkTarget == null) return info.Exists ? PathKind.File : PathKind.Missing;
        try
        {
            return info.ResolveLinkTarget(returnFinalTarget: true)?.Exists == true ? PathKind.File : PathKind.DanglingLink;
        }
        catch (IOException)
        {
            // A loop of links leads nowhere either.
            return PathKind.DanglingLink;
        }
    }

    /// <summary>st_mode of the path, or minus errno.</summary>
    private static unsafe int Mode(string path, bool follow)
    {
        // struct statx is laid out the same on every Linux architecture; stx_mode is a u16 at byte 28.
        byte* buffer = stackalloc byte[256];
        if (Statx(AtCurrentFolder, path, follow ? 0 : AtNoFollow, StatxType, buffer) != 0) return -Marshal.GetLastPInvokeError();
        return *(ushort*)(buffer + ModeOffset);
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int folder, string path, int flags, uint mask, byte* buffer);
}
