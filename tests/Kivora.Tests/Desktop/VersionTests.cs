/*
 * The game is run as a separate process, once with --version and once headless with a report, and
 * both must show the version read from the build props.
 */
using System.Text.Json;
using Kivora.Tests.Platform;
using Xunit;

namespace Kivora.Tests.Desktop;

public class VersionTests
{
    [Fact]
    public void VersionFlagAndReportShowTheVersionOfTheBuildProps()
    {
        string expected = SourceTree.Version;
        // A pattern that finds nothing yields an empty string, so this stops the test from
        // comparing against no version.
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
}
