using System.Globalization;

namespace Kivora.Desktop;

/// <summary>
/// CPU time of the software GL driver's rasteriser threads (Mesa's llvmpipe, as on a virtual screen): there the
/// driver fills every pixel on the CPU, work that a graphics card does elsewhere. Read from /proc on Linux; 0 where
/// there is no such thread or no /proc.
/// </summary>
public static class SoftwareGlCpu
{
    private const string ThreadPrefix = "llvmpipe";

    /// <summary>Clock ticks per second of /proc's times (USER_HZ, 100 on every Linux the game runs on).</summary>
    private const double TicksPerSecond = 100.0;

    public static double Seconds()
    {
        const string tasks = "/proc/self/task";
        if (!Directory.Exists(tasks)) return 0;
        long ticks = 0;
        try
        {
            foreach (string task in Directory.EnumerateDirectories(tasks))
            {
                try
                {
                    if (!File.ReadAllText(Path.Combine(task, "comm")).StartsWith(ThreadPrefix, StringComparison.Ordinal)) continue;
                    ticks += Ticks(File.ReadAllText(Path.Combine(task, "stat")));
                }
                catch (IOException)
                {
                    // The thread ended while it was read.
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
        return ticks / TicksPerSecond;
    }

    /// <summary>utime + stime, the 14th and 15th fields, counted after the command's closing parenthesis.</summary>
    internal static long Ticks(string stat)
    {
        int close = stat.LastIndexOf(')');
        if (close < 0) return 0;
        var fields = stat[(close + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // fields[0] is the state (the 3rd field), so utime (14th) is fields[11] and stime fields[12].
        if (fields.Length < 13) return 0;
        return long.TryParse(fields[11], NumberStyles.Integer, CultureInfo.InvariantCulture, out long user)
            && long.TryParse(fields[12], NumberStyles.Integer, CultureInfo.InvariantCulture, out long system) ? user + system : 0;
    }
}
