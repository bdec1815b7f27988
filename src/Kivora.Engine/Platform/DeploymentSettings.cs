using System.Globalization;
using System.Text.Json;
using Kivora.Engine.Core;

namespace Kivora.Engine.Platform;

/// <summary>
/// What belongs to a deployment rather than to the code: ad unit identifiers, addresses, the package identifier,
/// and the behaviour of the simulated ad network. Read once from `settings.json` in the data folder (missing keys
/// keep their defaults), then fixed for the process with <see cref="Freeze"/> before the ad adapter starts.
/// </summary>
public sealed class DeploymentSettings
{
    private static readonly ContextLocal<DeploymentSettings> CurrentLocal = new(() => new DeploymentSettings());
    private bool _frozen;

    public static DeploymentSettings Current => CurrentLocal.Value;

    // Ad inventory: network prefix, 16-digit publisher number, slash, 10-digit unit number.
    public string AdmobBannerAndorid { get; set; } = "ca-app-pub-0000000000000000/1000000001";
    public string AdmobInerstitialAndorid { get; set; } = "ca-app-pub-0000000000000000/1000000002";
    public string AdmobInerstitialAndoridECPM { get; set; } = "ca-app-pub-0000000000000000/1000000003";
    public string AdmobInerstitialAndoridSPLAT { get; set; } = "ca-app-pub-0000000000000000/1000000004";
    public string AdmobReWardD { get; set; } = "ca-app-pub-0000000000000000/1000000005";
    public string AdmobNative { get; set; } = "ca-app-pub-0000000000000000/1000000006";
    public string MediationUnitId { get; set; } = "00000000000000000000000000000000";

    /// <summary>The house-ads catalogue, a plain-text file.</summary>
    public string CatalogueUrl { get; set; } = "http://127.0.0.1:8765/catalogue.txt";

    public string StoreAddress { get; set; } = "https://play.google.com";
    public string SocialPageAddress { get; set; } = "https://www.facebook.com/kivoragame";
    public string PrivacyPolicyAddress { get; set; } = "https://kivora.example.com/privacy";
    public string FeedbackEmail { get; set; } = "support@kivora.example.com";
    public string PackageIdentifier { get; set; } = "com.kivora.game";

    // The simulated ad network (a tester can run the game with "no fill" or "offline").
    public double AdFillRate { get; set; } = 1.0;
    public double AdLatencySeconds { get; set; } = 0.5;
    public bool AdNetworkOffline { get; set; }
    public bool AdBannerFails { get; set; }

    /// <summary>Loads the file if present; a broken file is logged and the defaults stand.</summary>
    public static DeploymentSettings Load(string dataDir)
    {
        var s = new DeploymentSettings();
        if (string.IsNullOrEmpty(dataDir)) return s;
        string path = Path.Combine(dataDir, "settings.json");
        if (!File.Exists(path)) return s;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            foreach (var prop in doc.RootElement.EnumerateObject()) s.Set(prop.Name, prop.Value.ToString());
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Log.Warn("settings file " + path + " is unreadable (" + e.Message + "); using defaults");
        }
        return s;
    }

    /// <summary>Sets one value by property name (the settings file and `--set NAME=VALUE`); unknown names are logged.</summary>
    public bool Set(string name, string value)
    {
        if (_frozen) { Log.Warn("settings are fixed for this process; '" + name + "' ignored"); return false; }
        var prop = typeof(DeploymentSettings).GetProperty(name);
        if (prop == null || !prop.CanWrite) { Log.Warn("unknown setting '" + name + "'"); return false; }
        try
        {
            object v = prop.PropertyType == typeof(string) ? value
                : prop.PropertyType == typeof(bool) ? bool.Parse(value)
                : prop.PropertyType == typeof(double) ? double.Parse(value, NumberStyles.Float, CultureInfo.InvariantCulture)
                : Convert.ChangeType(value, prop.PropertyType, CultureInfo.InvariantCulture);
            prop.SetValue(this, v);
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

    /// <summary>Tests start each case from defaults.</summary>
    public static void ResetForTests() => CurrentLocal.Value = new DeploymentSettings();
}
