using Kivora.Engine.Core;

namespace Kivora.Engine.Platform;

/// <summary>Where the game keeps its files (the preference store, the analytics log, the installed-apps list).</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "KIVORA_DATA_DIR";

    /// <summary>
    /// The folder named by <paramref name="explicitDir"/> (the <c>--data-dir</c> flag) when given, else by
    /// <c>KIVORA_DATA_DIR</c>, else <c>$XDG_DATA_HOME/kivora</c>, else <c>~/.local/share/kivora</c>; created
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
        if (!string.IsNullOrEmpty(explicitDir)) return explicitDir;
        string fromEnv = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrEmpty(fromEnv)) return fromEnv;
        // The XDG rules say a relative XDG_DATA_HOME is invalid and is to be ignored.
        string xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "kivora");
        string home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "kivora");
    }
}
