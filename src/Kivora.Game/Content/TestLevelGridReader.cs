using System.Globalization;
using Kivora.Engine.Core;

namespace Kivora.Game.Content;

/// <summary>
/// A small reader of the level grid format (content/levels/README.md) for the fixed test level: header lines
/// up to a blank line, grid lines whose last line is the ground row (centred at y = -0.5), then optionally
/// "below:" and rows going down from y = -1.5. Unknown characters are logged with their place and skipped.
/// </summary>
public static class TestLevelGridReader
{
    private const string Known = "GDBWHT*PFh";

    public static List<GridCell> Read(string text, float leftX, string sourceName, out float landWidth)
    {
        var cells = new List<GridCell>();
        landWidth = 0f;
        var lines = text.Replace("\r", "").Split('\n');
        int i = 0;
        for (; i < lines.Length && lines[i].Trim().Length > 0; i++)
        {
            var line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line.Substring(0, hash);
            int colon = line.IndexOf(':');
            if (colon < 0) continue;
            string key = line.Substring(0, colon).Trim();
            if (key == "landwidth" && !float.TryParse(line.Substring(colon + 1).Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out landWidth))
                Log.Warn(sourceName + ": landwidth '" + line.Substring(colon + 1).Trim() + "' is not a number");
        }
        i++;
        var above = new List<string>();
        var below = new List<string>();
        bool inBelow = false;
        for (; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd();
            if (line.Length == 0) continue;
            if (line == "below:") { inBelow = true; continue; }
            (inBelow ? below : above).Add(line);
        }
        for (int r = 0; r < above.Count; r++)
            AddRow(cells, above[r], leftX, -0.5f + (above.Count - 1 - r), sourceName, r + 1);
        for (int r = 0; r < below.Count; r++)
            AddRow(cells, below[r], leftX, -1.5f - r, sourceName, above.Count + r + 1);
        if (landWidth <= 0f)
            for (int r = 0; r < above.Count; r++) landWidth = Math.Max(landWidth, above[r].Length);
        return cells;
    }

    private static void AddRow(List<GridCell> cells, string row, float leftX, float y, string sourceName, int rowNumber)
    {
        for (int c = 0; c < row.Length; c++)
        {
            char ch = row[c];
            if (ch == '.' || ch == ' ') continue;
            if (Known.IndexOf(ch) < 0)
            {
                Log.Warn("unknown tile '" + ch + "' at column " + (c + 1) + ", row " + rowNumber + " of " + sourceName);
                continue;
            }
            cells.Add(new GridCell(ch, leftX + c + 0.5f, y));
        }
    }
}
