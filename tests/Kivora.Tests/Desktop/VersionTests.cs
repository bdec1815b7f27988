using System.Text.Json;
using System.Text.RegularExpressions;
using Kivora.Tests.Platform;
using Xunit;

namespace Kivora.Tests.Desktop;

public class VersionTests
{
    [Fact]
    public void VersionFlagAndReportShowTheVersionOfTheBuildProps()
    {
        string props = File.ReadAllText(Path.Combine(RepoRoot(), "Directory.Build.props"));
        string expected = Regex.Match(props, "<Version>([^<]+)</Version>").Groups[1].Value;
        Assert.NotEmpty(expected);

        var shown = HostProcess.Run(new[] { "--version" }, underXvfb: false);
        Assert.Equal(0, shown.ExitCode);
        Assert.Equal("Kivora " + expected, shown.Output.Trim());

        using var dir = new TempFolder();
        string report = dir.File("r.json");
        var run = HostProcess.Run(new[] { "--headless", "--frames", "2", "--data-dir", dir.File("data"), "--report", report }, underXvfb: false);
        Assert.Equal(0, run.ExitCode);
        using var doc = JsonDocument.Parse(File.ReadAllBytes(report));
        Assert.Equal(expected, doc.RootElement.GetProperty("version").GetString());
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kivora.slnx"))) return dir.FullName;
        throw new InvalidOperationException("no Kivora.slnx above " + AppContext.BaseDirectory);
    }
}
