using System.Reflection;

namespace Kivora.Desktop;

/// <summary>The game's version, set once in Directory.Build.props.</summary>
public static class AppVersion
{
    /// <summary>The version without the source revision the build may append after a '+'.</summary>
    public static string Text { get; } = Read();

    private static string Read()
    {
        var assembly = typeof(AppVersion).Assembly;
        string informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(informational)) return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        int plus = informational.IndexOf('+');
        return plus >= 0 ? informational[..plus] : informational;
    }
}
