/*
 * Fails when folders of the game's source tree import each other in a cycle. FolderImports.Graph
 * turns file texts into a map from folder to imported folder to importing files, and
 * FolderImports.Cycles picks the cycles out of it. The theory runs both on small made-up sources;
 * the fact runs them on the real files, after checking that namespaces match folders, since the
 * graph knows folders only by namespace.
 */
using Kivora.Tests.Desktop;
using Xunit;
using Xunit.Abstractions;

namespace Kivora.Tests.Structure;

public class FolderImportTests
{
    private const string Game = "Kivora.Game";

    private readonly ITestOutputHelper _output;

    public FolderImportTests(ITestOutputHelper output) => _output = output;

    /// <summary>
    /// Each row holds a label, the file texts and the expected cycles, each cycle being its folders
    /// in ordinal order joined by spaces. In the second row Kivora.Game.C.Deep.Thing.Run resolves
    /// to Kivora.Game.C.Deep, the longest declared namespace it starts with, so Kivora.Game.C stays
    /// out of the cycle.
    /// </summary>
    public static TheoryData<string, string[], string[]> Trees => new()
    {
        {
            "using lines both ways",
            new[] { "namespace Kivora.Game.A;\nusing Kivora.Game.B;", "namespace Kivora.Game.B;\nusing Kivora.Game.A;" },
            new[] { "Kivora.Game.A Kivora.Game.B" }
        },
        {
            "a fully qualified name closes a cycle of three",
            new[]
            {
                "using Kivora.Game.B;\nnamespace Kivora.Game.A;", "namespace Kivora.Game.B;\nclass T { void M() => Kivora.Game.C.Deep.Thing.Run(); }",
                "namespace Kivora.Game.C.Deep;\nclass Thing { void M() => Kivora.Game.A.X.Y(); }", "namespace Kivora.Game.C;",
            },
            new[] { "Kivora.Game.A Kivora.Game.B Kivora.Game.C.Deep" }
        },
        {
            "a chain, and names in comments and texts, make no cycle",
            new[]
            {
                "namespace Kivora.Game.A;\nusing Kivora.Game.B;", "namespace Kivora.Game.B;\n// see Kivora.Game.A\nclass T { string s = \"Kivora.Game.A.X\"; }",
                "namespace Kivora.Game.C;\n/* Kivora.Game.A */ using Kivora.Game.A;",
            },
            Array.Empty<string>()
        },
    };

    [Theory]
    [MemberData(nameof(Trees))]
    public void CyclesAreTheFoldersThatImportEachOther(string what, string[] files, string[] cycles)
    {
        var texts = new Dictionary<string, string>();
        for (int i = 0; i < files.Length; i++) texts["f" + i + ".cs"] = files[i];
        var found = FolderImports.Cycles(FolderImports.Graph(texts, Game)).Select(c => string.Join(" ", c));
        Assert.True(cycles.SequenceEqual(found), what + ": " + string.Join(" | ", found));
    }

    [Fact]
    public void TheGamesFoldersImportEachOtherWithoutACycle()
    {
        string root = Path.Combine(SourceTree.Root, "src", Game);
        var files = new Dictionary<string, string>();
        var misplaced = new List<string>();
        foreach (string path in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(root, path);
            // Build output is skipped; the trailing separator keeps a folder whose name merely
            // begins with bin or obj in the check.
            if (relative.StartsWith("bin" + Path.DirectorySeparatorChar) || relative.StartsWith("obj" + Path.DirectorySeparatorChar)) continue;
            string text = File.ReadAllText(path);
            files[path] = text;
            // The graph is drawn by namespace: a file must declare the one of its folder.
            string folder = Path.GetDirectoryName(relative).Replace(Path.DirectorySeparatorChar, '.');
            // A file directly under the root must declare Kivora.Game, one in A/B Kivora.Game.A.B.
            string expected = folder.Length == 0 ? Game : Game + "." + folder;
            if (!text.Contains("namespace " + expected + ";")) misplaced.Add(relative);
        }
        // This comes before the graph because Graph drops a file without a file-scoped namespace
        // and books a misplaced one under the wrong folder, which could hide a cycle.
        Assert.True(misplaced.Count == 0, "files whose namespace is not their folder's: " + string.Join(", ", misplaced));

        var graph = FolderImports.Graph(files, Game);
        // Written before the cycle assertion, so the import list is in the output even when that
        // fails.
        foreach (var (folder, imports) in graph)
            _output.WriteLine(folder + " imports " + (imports.Count == 0 ? "nothing of the game" : string.Join(", ", imports.Keys)));

        var cycles = FolderImports.Cycles(graph).Select(c => Describe(string.Join(" ", c), graph)).ToList();
        Assert.True(cycles.Count == 0, "folders that import each other:\n" + string.Join("\n", cycles));
    }

    /// <summary>
    /// Lists the imports inside one cycle with the files behind them, leaving out those that lead
    /// elsewhere. Splitting on spaces works because namespaces contain none, and graph[from] exists
    /// because a folder in a cycle has imports of its own.
    /// </summary>
    private static string Describe(string cycle, SortedDictionary<string, SortedDictionary<string, SortedSet<string>>> graph)
    {
        var members = cycle.Split(' ').ToHashSet();
        var lines = new List<string>();
        foreach (string from in members.Order(StringComparer.Ordinal))
        {
            foreach (var (to, by) in graph[from])
                if (members.Contains(to)) lines.Add("  " + from + " -> " + to + " (" + string.Join(", ", by) + ")");
        }
        return cycle + ":\n" + string.Join("\n", lines);
    }
}
