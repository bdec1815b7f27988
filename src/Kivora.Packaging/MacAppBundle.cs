/*
 * Assembles a macOS application folder from a published build. Build checks its input, clears the
 * target, copies the build with CopyTree, sets the execute bits and then adds the icon, the
 * property list from InfoPlist and PkgInfo. The executable and icon names are constants used both
 * for the files and for the property list, so the two stay in agreement.
 */
using System.Text;
using System.Text.RegularExpressions;
using System.Xml;

namespace Kivora.Packaging;

/// <summary>
/// Kivora.app around a self-contained macOS build: the build in Contents/MacOS (the apphost finds its files
/// beside itself), Info.plist in Contents, the icon in Contents/Resources.
/// </summary>
public static partial class MacAppBundle
{
    public const string Executable = "Kivora";
    public const string BundleIdentifier = "com.kivora.game";

    public static void Build(string publishDir, string appDir, string version, string icnsPath)
    {
        // This check and the next come before the delete, so a bad version or a folder without the
        // executable leaves an existing bundle untouched. A null version is treated as empty and
        // refused.
        if (!VersionForm().IsMatch(version ?? "")) throw new ArgumentException("a bundle version is up to three numbers with dots, not '" + version + "'", nameof(version));
        if (!File.Exists(Path.Combine(publishDir, Executable))) throw new ArgumentException("no " + Executable + " in " + publishDir + ": not a macOS build", nameof(publishDir));
        // Starting from nothing keeps files of an earlier build out of the bundle, and File.Copy
        // without overwrite would fail on them.
        if (Directory.Exists(appDir)) Directory.Delete(appDir, recursive: true);

        string contents = Path.Combine(appDir, "Contents");
        string macOs = Path.Combine(contents, "MacOS");
        CopyTree(publishDir, macOs);
        // A build made on Linux may carry no execute bit; the bundle does not start without it.
        string exe = Path.Combine(macOs, Executable);
        // Unix file modes are not supported on Windows. Elsewhere the bits are added to the
        // present mode, so 644 becomes 755.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(exe, File.GetUnixFileMode(exe) | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute);

        string resources = Path.Combine(contents, "Resources");
        Directory.CreateDirectory(resources);
        // The copy gets the fixed name whatever the source is called, because CFBundleIconFile
        // refers to that name.
        File.Copy(icnsPath, Path.Combine(resources, IconSet.IcnsName));
        File.WriteAllText(Path.Combine(contents, "Info.plist"), InfoPlist(version), new UTF8Encoding(false));
        File.WriteAllText(Path.Combine(contents, "PkgInfo"), "APPL????", Encoding.ASCII);
    }

    /// <summary>
    /// Does not check the version itself; Build does that before calling.
    /// </summary>
    public static string InfoPlist(string version)
    {
        var entries = new (string Key, object Value)[]
        {
            ("CFBundleDevelopmentRegion", "en"),
            ("CFBundleDisplayName", "Kivora"),
            ("CFBundleExecutable", Executable),
            ("CFBundleIconFile", IconSet.IcnsName),
            ("CFBundleIdentifier", BundleIdentifier),
            ("CFBundleInfoDictionaryVersion", "6.0"),
            ("CFBundleName", "Kivora"),
            ("CFBundlePackageType", "APPL"),
            ("CFBundleShortVersionString", version),
            ("CFBundleVersion", version),
            ("LSApplicationCategoryType", "public.app-category.arcade-games"),
            // The runtime's and the apphost's own minimum (their LC_BUILD_VERSION).
            ("LSMinimumSystemVersion", "12.0"),
            ("NSHighResolutionCapable", true),
        };
        var text = new StringBuilder();
        var settings = new XmlWriterSettings { Indent = true, Encoding = new UTF8Encoding(false), OmitXmlDeclaration = false };
        // The writer buffers, so text is complete only once this block has disposed it.
        using (var w = XmlWriter.Create(new StringWriter(text), settings))
        {
            w.WriteStartDocument();
            w.WriteDocType("plist", "-//Apple//DTD PLIST 1.0//EN", "http://www.apple.com/DTDs/PropertyList-1.0.dtd", null);
            w.WriteStartElement("plist");
            w.WriteAttributeString("version", "1.0");
            w.WriteStartElement("dict");
            foreach (var (key, value) in entries)
            {
                w.WriteElementString("key", key);
                // A property list writes a boolean as an empty element named true or false. Any
                // other value must be a string, or the cast throws.
                if (value is bool b) w.WriteElementString(b ? "true" : "false", null);
                else w.WriteElementString("string", (string)value);
            }
            w.WriteEndElement();
            w.WriteEndElement();
        }
        // StringWriter reports UTF-16; the file is UTF-8.
        return text.ToString().Replace("encoding=\"utf-16\"", "encoding=\"UTF-8\"", StringComparison.Ordinal) + "\n";
    }

    private static void CopyTree(string from, string to)
    {
        // Folders are made first so that every file has a place to go: a/b.dll under from becomes
        // a/b.dll under to.
        Directory.CreateDirectory(to);
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    [GeneratedRegex(@"^[0-9]+(\.[0-9]+){0,2}$")]
    private static partial Regex VersionForm();
}
