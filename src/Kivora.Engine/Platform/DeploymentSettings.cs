using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Kivora.Engine.Core;
using Kivora.Engine.Platform.AdSdk;

namespace Kivora.Engine.Platform;

/// <summary>
/// What belongs to a deployment rather than to the code, read from `settings.json` in the data folder and from
/// `--set NAME=VALUE`. The values live in sections: plain objects whose public settable properties (text, number,
/// switch) are the keys, with their defaults as initial values. The engine owns one section (the simulated ad
/// network's <see cref="AdNetworkSettings"/>); the game hands over its own when it is set up. Missing keys keep their
/// defaults; the host fixes the settings for the process with <see cref="Install"/> before the ad adapter starts.
/// </summary>
public sealed class DeploymentSettings
{
    private static readonly ContextLocal<DeploymentSettings> CurrentLocal = new(() => new DeploymentSettings());

    private readonly List<object> _sections = new();
    private bool _frozen;

    /// <param name="sections">The game's sections; the engine's are added.</param>
    public DeploymentSettings(params object[] sections)
    {
        _sections.Add(new AdNetworkSettings());
        foreach (var section in sections)
            if (section != null) _sections.Add(section);
    }

    /// <summary>The settings of this process (or test): defaults until the host installs the loaded ones.</summary>
    public static DeploymentSettings Current => CurrentLocal.Value;

    /// <summary>The section of type <typeparamref name="T"/>; one with the defaults is added when there is none.</summary>
    public T Get<T>() where T : class, new()
    {
        lock (_sections)
        {
            foreach (var section in _sections)
                if (section is T found) return found;
            var made = new T();
            _sections.Add(made);
            return made;
        }
    }

    /// <summary>Loads the file if present into the given sections; a broken file is logged and the defaults stand.</summary>
    public static DeploymentSettings Load(string dataDir, params object[] sections)
    {
        var s = new DeploymentSettings(sections);
        if (string.IsNullOrEmpty(dataDir)) return s;
        string path = Path.Combine(dataDir, "settings.json");
        if (File.Exists(path)) Read(path, s);
        return s;
    }

    // Apart from Load, so that a data folder without the file never loads the JSON library.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Read(string path, DeploymentSettings s)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            foreach (var prop in doc.RootElement.EnumerateObject()) s.Set(prop.Name, prop.Value.ToString());
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Log.Warn("settings file " + path + " is unreadable (" + e.Message + "); using defaults");
        }
    }

    /// <summary>Sets one value by its key (the settings file and `--set NAME=VALUE`); unknown keys and bad values are logged.</summary>
    public bool Set(string name, string value)
    {
        if (_frozen) { Log.Warn("settings are fixed for this process; '" + name + "' ignored"); return false; }
        object section = null;
        System.Reflection.PropertyInfo prop = null;
        lock (_sections)
        {
            foreach (var candidate in _sections)
            {
                prop = candidate.GetType().GetProperty(name);
                if (prop != null && prop.CanWrite) { section = candidate; break; }
            }
        }
        if (section == null) { Log.Warn("unknown setting '" + name + "'"); return false; }
        try
        {
            object v = prop.PropertyType == typeof(string) ? value
                : prop.PropertyType == typeof(bool) ? bool.Parse(value)
                : prop.PropertyType == typeof(double) ? double.Parse(value, NumberStyles.Float, CultureInfo.InvariantCulture)
                : Convert.ChangeType(value, prop.PropertyType, CultureInfo.InvariantCulture);
            prop.SetValue(section, v);
            return true;
        }
        catch (FormatException)
        {
            Log.Warn("setting '" + name + "' has a bad value; default kept");
            return false;
        }
    }

    /// <summary>Makes these the process's settings, fixed from now on.</summary>
    public static void Install(DeploymentSettings settings)
    {
        var installed = settings ?? new DeploymentSettings();
        installed._frozen = true;
        CurrentLocal.Value = installed;
    }
}
