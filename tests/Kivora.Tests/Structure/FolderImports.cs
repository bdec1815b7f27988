using System.Text.RegularExpressions;

namespace Kivora.Tests.Structure;

/// <summary>
/// Which folders of a source tree import which: a folder is the namespace its files declare, and it imports every
/// namespace of the tree that its files name in a <c>using</c> line or in a fully qualified name.
/// </summary>
public static class FolderImports
{
    private static readonly Regex Declared = new(@"^namespace\s+([\w.]+)\s*;", RegexOptions.Multiline);
    private static readonly Regex Comment = new(@"//[^\n]*|/\*.*?\*/", RegexOptions.Singleline);
    private static readonly Regex Text = new(@"@""(?:[^""]|"""")*""|""(?:[^""\\\n]|\\.)*""");

    /// <summary>For each folder, the folders it imports and the files that import them.</summary>
    /// <param name="files">Each file's text, by its path.</param>
    public static SortedDictionary<string, SortedDictionary<string, SortedSet<string>>> Graph(IReadOnlyDictionary<string, string> files, string prefix)
    {
        var folders = new Dictionary<string, string>();
        foreach (var (path, text) in files)
        {
            var m = Declared.Match(text);
            if (m.Success) folders[path] = m.Groups[1].Value;
        }

        var known = new HashSet<string>(folders.Values);
        var name = new Regex(Regex.Escape(prefix) + @"(?:\.\w+)+");
        var graph = new SortedDictionary<string, SortedDictionary<string, SortedSet<string>>>(StringComparer.Ordinal);
        foreach (var (path, folder) in folders)
        {
            if (!graph.TryGetValue(folder, out var imports)) graph[folder] = imports = new(StringComparer.Ordinal);
            string code = Comment.Replace(Text.Replace(files[path], "\"\""), "");
            foreach (Match m in name.Matches(code))
            {
                string target = LongestKnownPrefix(m.Value, known);
                if (target == null || target == folder) continue;
                if (!imports.TryGetValue(target, out var by)) imports[target] = by = new(StringComparer.Ordinal);
                by.Add(Path.GetFileName(path));
            }
        }
        return graph;
    }

    /// <summary>The groups of two or more folders that import each other round a cycle, each sorted.</summary>
    public static List<List<string>> Cycles(SortedDictionary<string, SortedDictionary<string, SortedSet<string>>> graph)
    {
        // Tarjan's strongly connected components.
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var cycles = new List<List<string>>();
        int next = 0;

        void Visit(string v)
        {
            index[v] = low[v] = next++;
            stack.Push(v);
            onStack.Add(v);
            if (graph.TryGetValue(v, out var imports))
            {
                foreach (string w in imports.Keys)
                {
                    if (!index.ContainsKey(w))
                    {
                        Visit(w);
                        low[v] = Math.Min(low[v], low[w]);
                    }
                    else if (onStack.Contains(w))
                    {
                        low[v] = Math.Min(low[v], index[w]);
                    }
                }
            }
            if (low[v] != index[v]) return;
            var group = new List<string>();
            string x;
            do
            {
                x = stack.Pop();
                onStack.Remove(x);
                group.Add(x);
            }
            while (x != v);
            if (group.Count > 1)
            {
                group.Sort(StringComparer.Ordinal);
                cycles.Add(group);
            }
        }

        foreach (string v in graph.Keys)
            if (!index.ContainsKey(v)) Visit(v);
        return cycles;
    }

    private static string LongestKnownPrefix(string name, HashSet<string> known)
    {
        for (string n = name; n.Length > 0; n = n.Contains('.') ? n[..n.LastIndexOf('.')] : "")
            if (known.Contains(n)) return n;
        return null;
    }
}
