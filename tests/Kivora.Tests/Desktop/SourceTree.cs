using System.Text.RegularExpressions;

namespace Kivora.Tests.Desktop;

/// <summary>The checkout the tests were built from.</summary>
public static class SourceTree
{
    public static string Root { get; } = FindRoot();

    /// <summary>The version set in Directory.Build.props, the one place it is set.</summary>
    public static string Version =>
        Regex.Match(File.ReadAllText(Path.Combine(Root, "Directory.Build.props")), "<Version>([^<]+)</Version>").Groups[1].Value;

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kivora.slnx"))) return dir.FullName;
        throw new InvalidOperationException("no Kivora.slnx above " + AppContext.BaseDirectory);
    }
}
