using System.Globalization;
using System.Text.Json;

namespace Kivora.RunBench;

/// <summary>
/// The size of each player archive in dist/ and what takes the space in the unpacked Linux build, from its
/// Kivora.deps.json: the .NET runtime, the game's own assemblies, each library package, the composite image of
/// compiled code, and the rest.
/// </summary>
public static class PackageSizes
{
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    public static void Print(string distDir)
    {
        if (!Directory.Exists(distDir)) throw new DirectoryNotFoundException("no " + distDir + " (scripts/package.sh makes it)");
        foreach (string archive in Directory.GetFiles(distDir).Where(f => f.EndsWith(".zip", StringComparison.Ordinal) || f.EndsWith(".tar.gz", StringComparison.Ordinal)).Order())
            Console.WriteLine(string.Format(C, "{0}: {1:0.0} MB", Path.GetFileName(archive), new FileInfo(archive).Length / 1e6));

        string app = Directory.GetDirectories(Path.Combine(distDir, ".work", "stage")).Select(d => Path.Combine(d, "app")).FirstOrDefault(Directory.Exists);
        if (app == null) return;
        var bytesOf = new Dictionary<string, long>();
        var counted = new HashSet<string>();
        using var deps = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(app, "Kivora.deps.json")));
        var libraries = deps.RootElement.GetProperty("libraries");
        // The target of the build's runtime (".NETCoreApp,Version=v10.0/linux-x64") lists the files it carries.
        foreach (var target in deps.RootElement.GetProperty("targets").EnumerateObject().Last().Value.EnumerateObject())
        {
            string type = libraries.GetProperty(target.Name).GetProperty("type").GetString();
            string name = target.Name.Split('/')[0];
            string group = type == "project" ? "the game's assemblies"
                : type != "runtimepack" ? name
                : name.Contains("NETCore.App", StringComparison.Ordinal) ? ".NET runtime (self-contained)"
                : name.Replace("runtimepack.", "", StringComparison.Ordinal) + " (a shared framework a project references)";
            foreach (string kind in new[] { "runtime", "native" })
            {
                if (!target.Value.TryGetProperty(kind, out var files)) continue;
                foreach (var file in files.EnumerateObject())
                {
                    string path = Path.Combine(app, Path.GetFileName(file.Name));
                    if (!File.Exists(path) || !counted.Add(path)) continue;
                    bytesOf[group] = bytesOf.GetValueOrDefault(group) + new FileInfo(path).Length;
                }
            }
        }
        long total = 0, rest = 0;
        foreach (string file in Directory.GetFiles(app, "*", SearchOption.AllDirectories))
        {
            long size = new FileInfo(file).Length;
            total += size;
            if (counted.Contains(file)) continue;
            // A composite build keeps the compiled code of every assembly, the runtime's and ours, in one image.
            if (file.EndsWith(".r2r.dll", StringComparison.Ordinal)) bytesOf["machine code of all assemblies (one composite ReadyToRun image)"] = size;
            else rest += size;
        }
        Console.WriteLine(string.Format(C, "unpacked Linux build: {0:0.0} MB", total / 1e6));
        long small = 0;
        foreach (var (group, bytes) in bytesOf.OrderByDescending(kv => kv.Value))
        {
            if (bytes < 500_000) small += bytes;
            else Console.WriteLine(string.Format(C, "  {0:0.0} MB  {1}", bytes / 1e6, group));
        }
        if (small > 0) Console.WriteLine(string.Format(C, "  {0:0.0} MB  the other libraries, under 0.5 MB each", small / 1e6));
        Console.WriteLine(string.Format(C, "  {0:0.0} MB  the rest: the apphost, level files, deps and config", rest / 1e6));
    }
}
