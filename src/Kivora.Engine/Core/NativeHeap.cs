using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kivora.Engine.Core;

/// <summary>
/// Gives the C library's free memory back to the system. glibc keeps what its arenas freed (the painting threads',
/// the GL driver's, the sound device's) mapped and resident until it is told to trim; elsewhere (Windows, macOS,
/// a C library without <c>malloc_trim</c>) there is nothing to call, and a trim does nothing.
/// </summary>
public static unsafe class NativeHeap
{
    private static readonly delegate* unmanaged<nuint, int> TrimFunction = FindTrim();
    private static readonly object Gate = new();

    /// <summary>True where the C library can trim (Linux with glibc).</summary>
    public static bool CanTrim => TrimFunction != null;

    /// <summary>
    /// Hands every arena's free pages back (each arena is locked while it is walked, a millisecond or two in all):
    /// call it where no frame waits, e.g. on a worker after a burst of work. Returns the milliseconds it took.
    /// </summary>
    public static double Trim()
    {
        if (TrimFunction == null) return 0;
        // One at a time: two trims would only wait on each other's arena locks.
        lock (Gate)
        {
            long from = Stopwatch.GetTimestamp();
            TrimFunction(0);
            return Stopwatch.GetElapsedTime(from).TotalMilliseconds;
        }
    }

    /// <summary><see cref="Trim"/> on a worker thread (its milliseconds); a completed task where there is nothing to trim.</summary>
    public static Task<double> TrimAsync() => TrimFunction == null ? Task.FromResult(0d) : Task.Run(Trim);

    private static delegate* unmanaged<nuint, int> FindTrim()
    {
        if (!OperatingSystem.IsLinux()) return null;
        // glibc alone has both; another C library (musl) may lack the trim or give it another meaning.
        if (!NativeLibrary.TryLoad("libc.so.6", out IntPtr libc)
            || !NativeLibrary.TryGetExport(libc, "gnu_get_libc_version", out _)
            || !NativeLibrary.TryGetExport(libc, "malloc_trim", out IntPtr trim))
        {
            Log.Info("native heap: no glibc malloc_trim here; freed C memory stays with the C library");
            return null;
        }
        return (delegate* unmanaged<nuint, int>)trim;
    }
}
