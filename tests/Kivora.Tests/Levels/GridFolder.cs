using Kivora.Game.Levels.Grid;

namespace Kivora.Tests.Levels;

/// <summary>A levels folder written from grid texts and read back by the game's own catalogue.</summary>
internal static class GridFolder
{
    /// <param name="files">Grid text by path in the folder ("start.txt", "segments/00.txt", "handmade/01.txt").</param>
    /// <exception cref="InvalidOperationException">The catalogue reported a problem: a fixture must read cleanly.</exception>
    public static LevelCatalog Load(IReadOnlyDictionary<string, string> files)
    {
        string root = Path.Combine(Path.GetTempPath(), "kivora-grids-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (var (name, text) in files)
            {
                string path = Path.Combine(root, name);
                Directory.CreateDirectory(Path.GetDirectoryName(path));
                File.WriteAllText(path, text);
            }
            var catalog = LevelCatalog.Load(root);
            if (catalog.Problems.Count > 0) throw new InvalidOperationException(string.Join("; ", catalog.Problems));
            return catalog;
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }
}
