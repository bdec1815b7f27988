/*
 * Checks which folder is chosen for the game's data, from two sides. The first test sets real
 * environment variables of this process, calls DataFolder.Resolve and expects the folder to exist
 * afterwards. The second hands DataFolder.Choose a system, a lookup function and a home folder, so
 * the rules of Windows, macOS and Linux can be tried on one machine without touching the
 * environment. In both, an explicit folder wins over the variables, and KIVORA_DATA_DIR wins over
 * the system's own place.
 */
using System.Runtime.InteropServices;
using Kivora.Engine.Platform;
using Xunit;

namespace Kivora.Tests.Platform;

/// <summary>
/// Environment variables belong to the whole process, and xUnit does not run tests of one
/// collection side by side.
/// </summary>
[Collection(ProcessWide.Name)]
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
        // A variable that is not set is saved as null, and setting null in the finally block
        // removes it again.
        var saved = names.ToDictionary(n => n, Environment.GetEnvironmentVariable);
        try
        {
            Environment.SetEnvironmentVariable("KIVORA_DATA_DIR", set.Contains('K') ? root.File("env") : "");
            // Contains tells the cases apart by letter case: "X" gives an absolute path, "x" a
            // relative one, which must be passed over for the folder under HOME.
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

    // Each system's place from its environment alone (NAME=VALUE pairs, ';' between them) and the home folder.
    [Theory]
    [InlineData("windows", @"APPDATA=C:\Users\ana\AppData\Roaming", @"C:\Users\ana", @"C:\Users\ana\AppData\Roaming\Kivora")]
    [InlineData("windows", @"APPDATA=\\server\roam\ana\", @"C:\Users\ana", @"\\server\roam\ana\Kivora")]
    [InlineData("windows", "", @"C:\Users\ana", @"C:\Users\ana\AppData\Roaming\Kivora")]
    [InlineData("windows", "APPDATA=relative", @"C:\Users\ana", @"C:\Users\ana\AppData\Roaming\Kivora")]
    [InlineData("windows", @"KIVORA_DATA_DIR=D:\saves;APPDATA=C:\x", @"C:\Users\ana", @"D:\saves")]
    [InlineData("macos", "XDG_DATA_HOME=/xdg", "/Users/ana", "/Users/ana/Library/Application Support/Kivora")]
    [InlineData("macos", "KIVORA_DATA_DIR=/tmp/k", "/Users/ana", "/tmp/k")]
    [InlineData("linux", "XDG_DATA_HOME=/xdg/", "/home/ana", "/xdg/kivora")]
    [InlineData("linux", "XDG_DATA_HOME=xdg;APPDATA=C:\\x", "/home/ana", "/home/ana/.local/share/kivora")]
    public void EachSystemKeepsProgressInItsOwnPlace(string system, string environment, string home, string expected)
    {
        var os = system switch { "windows" => OSPlatform.Windows, "macos" => OSPlatform.OSX, _ => OSPlatform.Linux };
        // Splits at the first '=' only, so a value may hold more of them. An empty text gives no
        // entries, and the lookup then answers null for every name.
        var env = environment.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);

        Assert.Equal(expected, DataFolder.Choose(null, os, n => env.GetValueOrDefault(n), home));
        // The explicit folder comes back unchanged, though it is relative and some rows also set
        // KIVORA_DATA_DIR.
        Assert.Equal("given", DataFolder.Choose("given", os, n => env.GetValueOrDefault(n), home));
    }
}
