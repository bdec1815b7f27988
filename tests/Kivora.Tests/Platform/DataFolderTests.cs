using Kivora.Engine.Platform;
using Xunit;

namespace Kivora.Tests.Platform;

public class DataFolderTests
{
    // Which sources are set (E: explicit, K: KIVORA_DATA_DIR, X: XDG_DATA_HOME, x: a relative
    // XDG_DATA_HOME) and the folder expected, relative to the test's root.
    [Theory]
    [InlineData("EKX", "explicit")]
    [InlineData("KX", "env")]
    [InlineData("X", "xdg/kivora")]
    [InlineData("x", "home/.local/share/kivora")]
    [InlineData("", "home/.local/share/kivora")]
    public void ResolvesInOrderAndCreatesTheFolder(string set, string expected)
    {
        using var root = new TempFolder();
        string[] names = { "KIVORA_DATA_DIR", "XDG_DATA_HOME", "HOME" };
        var saved = names.ToDictionary(n => n, Environment.GetEnvironmentVariable);
        try
        {
            Environment.SetEnvironmentVariable("KIVORA_DATA_DIR", set.Contains('K') ? root.File("env") : "");
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", set.Contains('X') ? root.File("xdg") : set.Contains('x') ? "relative/xdg" : null);
            Environment.SetEnvironmentVariable("HOME", root.File("home"));

            string folder = DataFolder.Resolve(set.Contains('E') ? root.File("explicit") : null);

            Assert.Equal(Path.Combine(root.Path, expected), folder);
            Assert.True(Directory.Exists(folder));
        }
        finally
        {
            foreach (var (name, value) in saved) Environment.SetEnvironmentVariable(name, value);
        }
    }
}
