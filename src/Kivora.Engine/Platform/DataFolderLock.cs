using Kivora.Engine.Core;

namespace Kivora.Engine.Platform;

/// <summary>
/// One game per data folder: an exclusive lock on <c>kivora.lock</c> in the folder, held open for the life of the
/// process. The system drops it when the process ends, however it ends, so a killed game never leaves it stuck.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "kivora.lock";

    // What .NET reports when another process holds the file's lock: a sharing violation on Windows, EWOULDBLOCK elsewhere.
    private const int SharingViolation = unchecked((int)0x80070020), WouldBlockLinux = 11, WouldBlockBsd = 35;

    private FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>False when the folder could not be locked at all (a read-only folder without a lock file): the run goes unguarded.</summary>
    public bool Guards => _file != null;

    /// <summary>The folder's lock, or null when another process holds it.</summary>
    public static DataFolderLock TryTake(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        string path = Path.Combine(folder, FileName);
        try
        {
            return new DataFolderLock(Open(path, FileAccess.ReadWrite));
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            return null;
        }
        catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
        {
            // A read-only folder still locks through a lock file that is already there.
            try
            {
                return new DataFolderLock(Open(path, FileAccess.Read));
            }
            catch (IOException again) when (HeldElsewhere(again))
            {
                return null;
            }
            catch (Exception again) when (again is IOException || again is UnauthorizedAccessException)
            {
                Log.Warn("data folder " + folder + " cannot be locked (" + e.Message + "); nothing stops a second game from using it");
                return new DataFolderLock(null);
            }
        }
    }

    /// <summary>Tries for up to <paramref name="wait"/>; null when another process held the lock all that time.</summary>
    public static DataFolderLock Take(string folder, TimeSpan wait)
    {
        var deadline = DateTime.UtcNow + wait;
        while (true)
        {
            var taken = TryTake(folder);
            if (taken != null || DateTime.UtcNow >= deadline) return taken;
            Thread.Sleep(100);
        }
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }

    private static bool HeldElsewhere(IOException e) => OperatingSystem.IsWindows() ? e.HResult == SharingViolation
        : e.HResult == (OperatingSystem.IsLinux() ? WouldBlockLinux : WouldBlockBsd);

    // FileShare.None is an exclusive flock on Unix and a sharing mode on Windows: both end with the process.
    private static FileStream Open(string path, FileAccess access) =>
        new(path, access == FileAccess.Read ? FileMode.Open : FileMode.OpenOrCreate, access, FileShare.None);
}
