/*
 * Checks that MacAppBundle turns a published build, a version and an icon into an application
 * folder, and that it refuses bad input. MakeBuild lays out a small fake build in a temporary
 * folder, Build runs on it, and the result is checked on disk. ReadPlist turns Info.plist into a
 * dictionary, whose entries then lead to the executable and icon.
 */
using System.Xml;
using Kivora.Packaging;
using Kivora.Tests.Platform;
using Xunit;

namespace Kivora.Tests.Packaging;

public class MacAppBundleTests
{
    [Fact]
    public void BundleHoldsTheBuildThePlistAndTheIconWhereMacOsLooks()
    {
        using var dir = new TempFolder();
        string build = MakeBuild(dir);
        string icns = dir.File("Kivora.icns");
        // The smallest file with a valid ICNS header: the tag and a big-endian total length of 8,
        // which is the header itself.
        File.WriteAllBytes(icns, new byte[] { (byte)'i', (byte)'c', (byte)'n', (byte)'s', 0, 0, 0, 8 });
        string app = dir.File("Kivora.app");
        Directory.CreateDirectory(Path.Combine(app, "Contents", "MacOS"));
        // A leftover in an existing bundle must be gone after the build, so copying over the old
        // folder is not enough.
        File.WriteAllText(Path.Combine(app, "Contents", "MacOS", "stale.dll"), "from an older build");

        MacAppBundle.Build(build, app, "2.3.4", icns);

        string contents = Path.Combine(app, "Contents");
        var plist = ReadPlist(Path.Combine(contents, "Info.plist"));
        Assert.Equal("APPL", plist["CFBundlePackageType"]);
        Assert.Equal("com.kivora.game", plist["CFBundleIdentifier"]);
        Assert.Equal("2.3.4", plist["CFBundleShortVersionString"]);
        Assert.Equal("2.3.4", plist["CFBundleVersion"]);
        Assert.Equal("true", plist["NSHighResolutionCapable"]);
        // The name comes from the plist, so this fails if the plist and the copied file disagree.
        // The icon is looked up the same way below.
        string exe = Path.Combine(contents, "MacOS", plist["CFBundleExecutable"]);
        Assert.True(File.Exists(exe));
        // MakeBuild leaves the file without execute permission, so Build has to add it. HasFlag
        // with two combined flags needs both to be set.
        if (!OperatingSystem.IsWindows()) Assert.True(File.GetUnixFileMode(exe).HasFlag(UnixFileMode.UserExecute | UnixFileMode.OtherExecute));
        Assert.Equal(File.ReadAllBytes(icns), File.ReadAllBytes(Path.Combine(contents, "Resources", plist["CFBundleIconFile"])));
        Assert.Equal("native", File.ReadAllText(Path.Combine(contents, "MacOS", "runtimes", "libSDL2.dylib")));
        Assert.False(File.Exists(Path.Combine(contents, "MacOS", "stale.dll")));
        Assert.Equal("APPL????", File.ReadAllText(Path.Combine(contents, "PkgInfo")));
    }

    /// <summary>
    /// The first three cases fail on the version alone: stray text, nothing, and four number parts.
    /// The last has a good version but no executable.
    /// </summary>
    [Theory]
    [InlineData("1.0; rm -rf ~", true)]
    [InlineData("", true)]
    [InlineData("1.2.3.4", true)]
    [InlineData("1.0", false)]
    public void AVersionMacOsCannotReadOrABuildWithoutTheExecutableIsRefused(string version, bool hasExecutable)
    {
        using var dir = new TempFolder();
        string build = MakeBuild(dir);
        if (!hasExecutable) File.Delete(Path.Combine(build, "Kivora"));
        string app = dir.File("Kivora.app");

        Assert.Throws<ArgumentException>(() => MacAppBundle.Build(build, app, version, dir.File("none.icns")));
        // A refusal must not leave a bundle behind, not even a partial one.
        Assert.False(Directory.Exists(app));
    }

    private static string MakeBuild(TempFolder dir)
    {
        string build = dir.File("publish");
        Directory.CreateDirectory(Path.Combine(build, "runtimes"));
        File.WriteAllText(Path.Combine(build, "Kivora"), "apphost");
        // Read and write only: the execute bits seen in the finished bundle can then come only
        // from Build.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path.Combine(build, "Kivora"), UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.WriteAllText(Path.Combine(build, "Kivora.dll"), "game");
        File.WriteAllText(Path.Combine(build, "runtimes", "libSDL2.dylib"), "native");
        return build;
    }

    /// <summary>The top dict of a plist, read as macOS reads it: string values and true/false elements.</summary>
    private static Dictionary<string, string> ReadPlist(string path)
    {
        var doc = new XmlDocument();
        // The DTD is skipped, so parsing needs no network. The document type is therefore checked
        // in the raw text below.
        using (var reader = XmlReader.Create(path, new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore }))
            doc.Load(reader);
        Assert.Equal("plist", doc.DocumentElement!.Name);
        Assert.Contains("<!DOCTYPE plist PUBLIC \"-//Apple//DTD PLIST 1.0//EN\"", File.ReadAllText(path));
        var dict = doc.DocumentElement.SelectSingleNode("dict")!;
        var values = new Dictionary<string, string>();
        // Keys and values alternate as siblings, so each round moves two nodes on. This works
        // because XmlDocument drops the white space between elements by default.
        for (XmlNode key = dict.FirstChild; key != null; key = key.NextSibling!.NextSibling)
        {
            Assert.Equal("key", key.Name);
            XmlNode value = key.NextSibling!;
            // A true or false element has no text, so its name serves as the value: <true/> gives
            // "true". A repeated key makes Add throw.
            values.Add(key.InnerText, value.Name == "string" ? value.InnerText : value.Name);
        }
        return values;
    }
}
