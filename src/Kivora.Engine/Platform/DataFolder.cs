using System.Runtime.InteropServices;
using Kivora.Engine.Core;

namespace Kivora.Engine.Platform;

/// <summary>Where the game keeps its files (the preference store, the analytics log, the installed-apps list).</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "KIVORA_DATA_DIR";

    /// <summary>
    /// The folder named by <paramref name="explicitDir"/> (the <c>--data-dir</c> flag) when given, else by
    /// <c>KIVORA_DATA_DIR</c>, else the system's place (see the other <c>Choose</c>); created
    /// when missing. A folder that cannot be created is logged and returned all the same: the store
    /// then keeps progress in memory.
    /// </summary>
    public static string Resolve(string explicitDir)
    {
        string folder = Path.GetFullPath(Choose(explicitDir));
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
        {
            Log.Warn("data folder " + folder + " cannot be created: " + e.Message);
        }
        return folder;
    }

    private static string Choose(string explicitDir)
    {
        string home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Choose(explicitDir, CurrentSystem(), Environment.GetEnvironmentVariable, home);
    }

    /// <summary>
    /// The folder for <paramref name="system"/>, from the flag, the environment and the home folder alone:
    /// KIVORA_DATA_DIR first on every system, then Linux's XDG data home, Windows' %APPDATA%\Kivora, macOS's
    /// ~/Library/Application Support/Kivora. Paths are joined with the separator of that system.
    /// </summary>
    public static string Choose(string explicitDir, OSPlatform system, Func<string, string> environment, string home)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!string.IsNullOrEmpty(explicitDir)) return explicitDir;
        string fromEnv = environment(EnvironmentVariable);
        if (!string.IsNullOrEmpty(fromEnv)) return fromEnv;
        home ??= "";
        if (system == OSPlatform.Windows)
        {
            // A relative %APPDATA% would put progress wherever the game was started from.
            string appData = environment("APPDATA");
            if (string.IsNullOrEmpty(appData) || !IsWindowsRooted(appData)) appData = Join('\\', home, "AppData", "Roaming");
            return Join('\\', appData, "Kivora");
        }
        if (system == OSPlatform.OSX) return Join('/', home, "Library", "Application Support", "Kivora");
        // The XDG rules say a relative XDG_DATA_HOME is invalid and is to be ignored.
        string xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && xdg[0] == '/') return Join('/', xdg, "kivora");
        return Join('/', home, ".local", "share", "kivora");
    }

    private static OSPlatform CurrentSystem() =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows : OperatingSystem.IsMacOS() ? OSPlatform.OSX : OSPlatform.Linux;

    private static bool IsWindowsRooted(string path) =>
        path.StartsWith(@"\\", StringComparison.Ordinal) || (path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && (path[2] == '\\' || path[2] == '/'));

    private static string Join(char separator, string first, params string[] rest)
    {
        string path = first.TrimEnd(separator);
        foreach (string part in rest) path += separator + part;
        return path;
    }
}
