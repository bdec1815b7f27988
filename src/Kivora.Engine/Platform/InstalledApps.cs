using Kivora.Engine.Core;

namespace Kivora.Engine.Platform;

/// <summary>
/// Stands in for the device's package manager: the packages "installed" are the lines of `installed-apps.txt`
/// in the data folder (blank lines and lines starting with '#' are skipped). A package identifier is only ever
/// compared with that list; launching one records the launch and opens nothing. The file is read again when it
/// changes, so a tester can "install" a game while the game runs. Tests use an in-memory list.
/// </summary>
public sealed class InstalledApps
{
    public const string FileName = "installed-apps.txt";

    private static readonly ContextLocal<InstalledApps> CurrentLocal = new(() => new InstalledApps(null));

    private readonly string _path;
    private readonly HashSet<string> _packages = new(StringComparer.Ordinal);
    private readonly List<string> _launches = new();
    private DateTime _readStamp = DateTime.MinValue;
    private long _readLength = -1;

    private InstalledApps(string path) => _path = path;

    public static InstalledApps Current => CurrentLocal.Value;

    /// <summary>Reads the list from the data folder from now on.</summary>
    public static void UseDataFolder(string dataDir) =>
        CurrentLocal.Value = new InstalledApps(string.IsNullOrEmpty(dataDir) ? null : Path.Combine(dataDir, FileName));

    /// <summary>An in-memory list (tests).</summary>
    public static InstalledApps UseList(params string[] packages)
    {
        var apps = new InstalledApps(null);
        foreach (var p in packages) apps._packages.Add(p);
        CurrentLocal.Value = apps;
        return apps;
    }

    public void Add(string package) => _packages.Add(package);
    public void Remove(string package) => _packages.Remove(package);

    /// <summary>Launches recorded so far, oldest first.</summary>
    public IReadOnlyList<string> Launches => _launches;

    public bool IsInstalled(string package)
    {
        if (string.IsNullOrEmpty(package)) return false;
        Refresh();
        return _packages.Contains(package);
    }

    /// <summary>The launch intent of an installed package, or null: the Android query's shape.</summary>
    public LaunchIntent GetLaunchIntentForPackage(string package) => IsInstalled(package) ? new LaunchIntent(package) : null;

    /// <summary>"Opens" the package: records the launch. Nothing is run.</summary>
    public void StartActivity(LaunchIntent intent)
    {
        if (intent == null) return;
        _launches.Add(intent.Package);
        Log.Info("launch recorded for installed package " + intent.Package);
    }

    private void Refresh()
    {
        if (_path == null) return;
        try
        {
            var info = new FileInfo(_path);
            if (!info.Exists)
            {
                if (_readLength != 0) { _packages.Clear(); _readLength = 0; _readStamp = DateTime.MinValue; }
                return;
            }
            if (info.LastWriteTimeUtc == _readStamp && info.Length == _readLength) return;
            _packages.Clear();
            foreach (var raw in File.ReadLines(_path))
            {
                var line = raw.Trim();
                if (line.Length == 0 || line[0] == '#') continue;
                _packages.Add(line);
            }
            _readStamp = info.LastWriteTimeUtc;
            _readLength = info.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn("installed-apps list " + _path + " is unreadable (" + e.Message + "); keeping the last one read");
        }
    }
}
