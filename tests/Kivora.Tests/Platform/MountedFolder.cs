using System.Diagnostics;

namespace Kivora.Tests.Platform;

/// <summary>
/// A tmpfs of its own, for what a plain folder cannot show to a test run as root: a folder that cannot be
/// written whatever the permissions say, and a disk that is full. Needs the right to mount (root in the
/// container). Where it is missing, a user other than root gets a folder without write permission as the
/// stand-in of a read-only one (<see cref="CannotBeMadeReadOnly"/>); <see cref="Unavailable"/> says why a full disk cannot be had.
/// </summary>
public sealed class MountedFolder : IDisposable
{
    private static readonly Lazy<string> WhyNot = new(Probe);
    private readonly bool _mounted;

    public MountedFolder(int sizeKb = 1024)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "kivora-mount-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        if (WhyNot.IsValueCreated && WhyNot.Value != null) return;
        string error = Mount("-t", "tmpfs", "-o", "size=" + sizeKb + "k", "tmpfs", Path);
        if (error != null) throw new InvalidOperationException("mounting a tmpfs failed: " + error);
        _mounted = true;
    }

    /// <summary>Null where tests can mount a tmpfs, else the reason.</summary>
    public static string Unavailable => WhyNot.Value;

    /// <summary>Null where a folder can be made read-only for this process (a mount, or permissions for a user other than root).</summary>
    public static string CannotBeMadeReadOnly => Unavailable == null || Environment.UserName != "root" ? null : Unavailable;

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void MakeReadOnly()
    {
        if (_mounted) Remount("ro");
        else if (!OperatingSystem.IsWindows()) System.IO.File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
    }

    public void MakeWritable()
    {
        if (_mounted) Remount("rw");
        else if (!OperatingSystem.IsWindows()) System.IO.File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>Fills the disk up to its last byte with a file named <c>filler</c>.</summary>
    public void Fill()
    {
        using var filler = new FileStream(File("filler"), FileMode.Create, FileAccess.Write);
        var block = new byte[4096];
        try
        {
            while (true) filler.Write(block);
        }
        catch (IOException)
        {
            // No space left on the device: that is the point.
        }
        try { filler.Flush(); } catch (IOException) { }
    }

    public void FreeSpace() => System.IO.File.Delete(File("filler"));

    public void Dispose()
    {
        if (_mounted) Mount(new[] { "-l", Path }, "umount");
        else MakeWritable();
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }

    private void Remount(string mode)
    {
        string error = Mount("-o", "remount," + mode, Path);
        if (error != null) throw new InvalidOperationException("remounting " + mode + " failed: " + error);
    }

    private static string Probe()
    {
        if (!OperatingSystem.IsLinux()) return "tmpfs mounts are Linux only";
        try
        {
            using var probe = new MountedFolder(64);
            probe.MakeReadOnly();
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return "this test needs to mount a tmpfs (root, or CAP_SYS_ADMIN): " + e.Message;
        }
    }

    /// <summary>Runs mount (or umount); null when it succeeded, else what it said.</summary>
    private static string Mount(params string[] args) => Mount(args, "mount");

    private static string Mount(string[] args, string program)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info);
        string error = process.StandardError.ReadToEnd();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode == 0 ? null : error.Trim() + " (exit " + process.ExitCode + ")";
    }
}
