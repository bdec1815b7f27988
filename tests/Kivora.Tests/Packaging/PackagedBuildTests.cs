using System.Diagnostics;
using System.Text.Json;
using Kivora.Tests.Desktop;
using Kivora.Tests.Platform;
using StbImageSharp;
using Xunit;

namespace Kivora.Tests.Packaging;

/// <summary>
/// The Linux archive a player downloads, unpacked into an empty folder and started as a player would: no
/// `dotnet` on PATH, no DOTNET_ variables, and (as root) the machine's .NET folder hidden behind an empty mount.
/// <c>KIVORA_PACKAGE_ARCHIVE</c> names the archive (.ci/run makes it with scripts/package.sh linux).
/// </summary>
public class PackagedBuildTests
{
    [PackagedBuildFact]
    public void TheLinuxArchiveStartsPlaysAndDrawsWithoutTheSdk()
    {
        using var dir = new TempFolder();
        string archive = Path.GetFullPath(Environment.GetEnvironmentVariable(PackagedBuildFactAttribute.Variable)!, SourceTree.Root);
        Assert.True(File.Exists(archive), "no archive at " + archive);
        string version = SourceTree.Version;
        Assert.EndsWith("kivora-" + version + "-linux-x64.tar.gz", archive);

        // A space in the path, as in a player's "Games" folder of some desktops, reaches the launcher and the menu entry.
        string unpacked = dir.File("my games");
        Directory.CreateDirectory(unpacked);
        Assert.Equal(0, Run("tar", new[] { "-xzf", archive, "-C", unpacked }, null).Code);
        string top = Assert.Single(Directory.GetDirectories(unpacked));
        foreach (string part in new[] { "kivora", "kivora.desktop", "add-to-menu.sh", "icons/hicolor/48x48/apps/kivora.png", "icons/hicolor/512x512/apps/kivora.png" })
            Assert.True(File.Exists(Path.Combine(top, part)), part + " is missing from the archive");
        string launcher = Path.Combine(top, "kivora");
        var env = PlayerEnvironment(dir);
        Assert.Equal("none", Run("sh", new[] { "-c", "command -v dotnet || echo none" }, env).Output.Trim());

        var shown = Run(launcher, new[] { "--version" }, env);
        Assert.Equal("Kivora " + version, shown.Output.Trim());

        // The sample catalogue server and the ASP.NET Core it runs on stay out of a player's build.
        string[] server = Directory.EnumerateFiles(top, "*", SearchOption.AllDirectories).Select(Path.GetFileName)
            .Where(f => f.StartsWith("Microsoft.AspNetCore.", StringComparison.Ordinal) || f.StartsWith("Kivora.Serving.", StringComparison.Ordinal)).ToArray();
        Assert.True(server.Length == 0, "the server's files are in the archive: " + string.Join(", ", server.Take(5)));
        Assert.DoesNotContain("Microsoft.AspNetCore", File.ReadAllText(Path.Combine(top, "app", "Kivora.deps.json")));
        var serve = Run(launcher, new[] { "serve-catalogue" }, env);
        Assert.Equal(2, serve.Code);
        Assert.StartsWith("kivora: this build has no catalogue server", Assert.Single(serve.Output.Trim().Split('\n')));

        string report = dir.File("r.json");
        var play = Run(launcher, new[] { "--headless", "--autoplay", "--frames", "3000", "--report", report }, env);
        Assert.True(play.Code == 0, "headless run exited with " + play.Code + ":\n" + play.Output);
        using (var doc = JsonDocument.Parse(File.ReadAllBytes(report)))
        {
            var r = doc.RootElement;
            Assert.Equal(version, r.GetProperty("version").GetString());
            Assert.Equal(0, r.GetProperty("exceptions").GetInt32());
            Assert.True(r.GetProperty("wins").GetInt32() >= 1, "no win in 3000 frames:\n" + r);
        }
        // The default data folder of a player's Linux session.
        Assert.True(File.Exists(Path.Combine(env["HOME"], ".local", "share", "kivora", "prefs.db")), "progress was not kept under ~/.local/share/kivora");

        // The menu entry: written under the data home with the launcher's full path, and taken out again.
        var desktop = new Dictionary<string, string>(env) { ["XDG_DATA_HOME"] = dir.File("menu") };
        Assert.Equal(0, Run(Path.Combine(top, "add-to-menu.sh"), Array.Empty<string>(), desktop).Code);
        string entry = dir.File("menu/applications/kivora.desktop");
        Assert.Contains("Exec=\"" + launcher + "\"", File.ReadAllLines(entry));
        Assert.True(File.Exists(dir.File("menu/icons/hicolor/256x256/apps/kivora.png")));
        Assert.Equal(0, Run(Path.Combine(top, "add-to-menu.sh"), new[] { "--remove" }, desktop).Code);
        Assert.False(File.Exists(entry));
        Assert.False(File.Exists(dir.File("menu/icons/hicolor/256x256/apps/kivora.png")));

        if (HostProcess.FindOnPath("xvfb-run") == null) return;
        string xvfb = HostProcess.FindOnPath("xvfb-run");
        string[] Window(params string[] args) => new[] { "-a", "-s", "-screen 0 1280x1024x24", launcher }.Concat(args).ToArray();

        // A later launch: the splash's sky, title, bird and ground.
        string splash = dir.File("splash.png");
        var later = Run(xvfb, Window("--frames", "120", "--screenshot", splash), env);
        Assert.True(later.Code == 0, "window exited with " + later.Code + ":\n" + later.Output);
        var s = Shot(splash);
        Assert.True(s.Count(0, 450, 0, 120, c => c.B > 200 && c.B > c.R + 60) > 40000, "no sky at the top of the splash");
        Assert.True(s.Count(60, 390, 160, 240, c => c.R > 235 && c.G > 235 && c.B > 235) > 3000, "no white title");
        Assert.True(s.Count(120, 330, 330, 520, c => c.R > 200 && c.G > 150 && c.B < 100) > 3000, "no yellow bird");

        // A first launch on a fresh folder, 8 s of game time: the home screen over level 1.
        string home = dir.File("home.png");
        var first = Run(xvfb, Window("--fixed-step", "--frames", "480", "--data-dir", dir.File("fresh"), "--screenshot", home), env);
        Assert.True(first.Code == 0, "window exited with " + first.Code + ":\n" + first.Output);
        var h = Shot(home);
        Assert.True(h.Count(110, 340, 372, 424, c => c.G > 170 && c.G > c.R + 50 && c.G > c.B + 50) > 4000, "no green \"Tap to start\" button");
        Assert.True(h.Count(25, 210, 472, 532, c => c.R > 200 && c.G > 150 && c.B < 120) > 4000, "no yellow character button");
    }

    private static Screenshot Shot(string path)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
        Assert.Equal((450, 900), (image.Width, image.Height));
        return new Screenshot(image);
    }

    /// <summary>
    /// What a player's session has: a home, a PATH of the machine's programs less `dotnet` (links in a folder of
    /// their own), the null sound device of the test machines, and nothing of .NET.
    /// </summary>
    private static Dictionary<string, string> PlayerEnvironment(TempFolder dir)
    {
        string bin = dir.File("bin");
        Directory.CreateDirectory(bin);
        foreach (string folder in new[] { "/usr/local/bin", "/usr/bin", "/bin" })
        {
            if (!Directory.Exists(folder)) continue;
            foreach (string program in Directory.GetFiles(folder))
            {
                string name = Path.GetFileName(program);
                string link = Path.Combine(bin, name);
                if (name != "dotnet" && !File.Exists(link) && !Directory.Exists(link)) File.CreateSymbolicLink(link, program);
            }
        }
        Directory.CreateDirectory(dir.File("home"));
        return new Dictionary<string, string>
        {
            ["HOME"] = dir.File("home"),
            ["PATH"] = bin,
            ["LANG"] = "C.UTF-8",
            ["ALSOFT_DRIVERS"] = "null",
        };
    }

    /// <summary>Runs a program with exactly <paramref name="env"/> (the test's own environment when null).</summary>
    private static (int Code, string Output) Run(string program, string[] args, Dictionary<string, string> env)
    {
        var info = new ProcessStartInfo(program);
        if (env != null)
        {
            info.Environment.Clear();
            foreach (var kv in env) info.Environment[kv.Key] = kv.Value;
            string hidden = DotnetRoot();
            if (hidden != null && CanHideFolders())
            {
                // An empty mount over the machine's .NET, for this process and its children only.
                info.FileName = "unshare";
                info.ArgumentList.Add("--mount");
                info.ArgumentList.Add("--propagation");
                info.ArgumentList.Add("private");
                info.ArgumentList.Add("sh");
                info.ArgumentList.Add("-c");
                info.ArgumentList.Add("mount -t tmpfs none \"$1\" && shift && exec \"$@\"");
                info.ArgumentList.Add("sh");
                info.ArgumentList.Add(hidden);
                info.ArgumentList.Add(program);
            }
        }
        foreach (string a in args) info.ArgumentList.Add(a);
        var result = HostProcess.Capture(info, program);
        return (result.ExitCode, result.Output);
    }

    /// <summary>The folder of the .NET install this test runs on (shared/Microsoft.NETCore.App/VERSION is three below it).</summary>
    private static string DotnetRoot()
    {
        var runtime = new DirectoryInfo(Path.GetDirectoryName(typeof(object).Assembly.Location)!);
        return runtime.Parent?.Parent?.Parent?.FullName;
    }

    private static bool CanHideFolders()
    {
        if (Environment.UserName != "root" || HostProcess.FindOnPath("unshare") == null) return false;
        return Run("unshare", new[] { "--mount", "--propagation", "private", "true" }, null).Code == 0;
    }
}
