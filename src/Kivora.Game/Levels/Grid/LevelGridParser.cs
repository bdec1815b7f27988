/*
 * Parses the text of a level file into a LevelGrid. Header lines come first and end at the first
 * blank line; the grid rows follow and are all collected before their cells are read, because row
 * numbers depend on how many rows stand above the ground. Platform settings wait by letter until
 * the grid supplies their cells, and the two must match both ways. Parse does the work and stops
 * at the first problem with a LevelGridException; ParseFile reads the file in front of it, and
 * TryParse turns that exception into a false result.
 */
using System.Globalization;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Levels.Grid;

/// <summary>
/// Reads the text grid of content/levels (format in content/levels/README.md). Errors name the file,
/// the grid column and row counted from 1 at the top-left cell, and the offending text.
/// </summary>
public static class LevelGridParser
{
    private const string BelowLine = "below:";

    /// <summary>
    /// Read failures become a LevelGridException, so a caller handles an unreadable file and a
    /// malformed one alike. The name serves only for messages and LevelGrid.Name; the path does the
    /// reading.
    /// </summary>
    public static LevelGrid ParseFile(string path, string name)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelGridException("cannot read " + name + ": " + e.Message);
        }
        return Parse(text, name);
    }

    /// <summary>
    /// Exactly one of grid and error is non-null on return. Null text gives false, since Parse
    /// reports it with the exception caught here.
    /// </summary>
    public static bool TryParse(string text, string name, out LevelGrid grid, out string error)
    {
        try
        {
            grid = Parse(text, name);
            error = null;
            return true;
        }
        catch (LevelGridException e)
        {
            grid = null;
            error = e.Message;
            return false;
        }
    }

    public static LevelGrid Parse(string text, string name)
    {
        if (text == null) throw new LevelGridException("no text for " + name);
        // "\r\n" must be replaced before the lone '\r': the other way round each Windows line end
        // would become two breaks, and the empty line between them would end the header after its
        // first line.
        string[] lines = text.Replace("\r\n", "\n").Replace('\r', '\n').Split('\n');
        int i = 0;

        float? landWidth = null;
        int difficulty = 1;
        string note = "";
        var platformSettings = new Dictionary<char, PlatformSettings>();

        // The loop leaves i on the blank line that ends the header, and the grid loop starts one
        // past it. A line holding only a '#' comment does not end the header.
        for (; i < lines.Length; i++)
        {
            string raw = lines[i].Trim();
            if (raw.Length == 0) break;
            if (raw[0] == '#') continue;
            int hash = raw.IndexOf('#');
            string line = (hash >= 0 ? raw[..hash] : raw).Trim();
            int colon = line.IndexOf(':');
            if (colon <= 0) throw Error(name, i, "header line without 'key: value': \"" + raw + "\"");
            string key = line[..colon].Trim();
            string value = line[(colon + 1)..].Trim();
            if (key == "landwidth")
            {
                float w = ParseFloat(value, name, i, "landwidth");
                if (w <= 0f) throw Error(name, i, "landwidth must be positive, not " + value);
                landWidth = w;
            }
            else if (key == "difficulty")
            {
                int d = ParseInt(value, name, i, "difficulty");
                if (d < 1 || d > 10) throw Error(name, i, "difficulty must be 1 to 10, not " + value);
                difficulty = d;
            }
            else if (key == "note")
            {
                // A note keeps its '#', so it is cut from the raw line instead of the stripped
                // one: "note: jump #2" gives "jump #2", where value holds only "jump".
                note = (hash >= 0 ? raw[(raw.IndexOf(':') + 1)..] : value).Trim();
            }
            else if (key.StartsWith("platform ", StringComparison.Ordinal) && key.Length == 10 && GridTiles.IsPlatformLetter(key[9]))
            {
                // "platform " is nine characters long, so in a key of ten the letter is at index
                // 9.
                char letter = key[9];
                if (platformSettings.ContainsKey(letter)) throw Error(name, i, "platform " + letter + " is set twice");
                platformSettings[letter] = ParsePlatform(value, letter, name, i);
            }
            else
            {
                throw Error(name, i, "unknown header '" + key + "'");
            }
        }

        if (landWidth == null) throw new LevelGridException("missing landwidth in the header of " + name);

        // The grid: lines up to "below:" end with the ground line (row 0); lines after it are rows -1, -2, ...
        var above = new List<(string text, int line)>();
        var below = new List<(string text, int line)>();
        bool inBelow = false;
        // Blank lines at the end of the file are dropped here, so that any still met in the loop
        // below lies inside the grid and is an error. That includes a second blank line between
        // header and grid.
        int lastContent = lines.Length - 1;
        while (lastContent > i && lines[lastContent].Trim().Length == 0) lastContent--;
        for (i++; i <= lastContent; i++)
        {
            // Only the end is trimmed: leading characters are cells, and removing them would shift
            // the row's columns.
            string line = lines[i].TrimEnd();
            if (line.Trim() == BelowLine)
            {
                if (inBelow) throw Error(name, i, "a second 'below:' line");
                if (above.Count == 0) throw Error(name, i, "'below:' before any grid line");
                inBelow = true;
                continue;
            }
            if (line.Length == 0) throw Error(name, i, "blank line inside the grid");
            (inBelow ? below : above).Add((line, i));
        }
        if (above.Count == 0) throw new LevelGridException("no grid in " + name);

        // The first row sets the width. Shorter rows are not padded, so empty cells at a row's
        // right end must be written as '.'.
        int width = above[0].text.Length;
        int topRow = above.Count - 1;
        // With four rows down to the ground line and two after "below:", topRow is 3 and bottomRow
        // is -2.
        int bottomRow = -below.Count;
        var all = new List<(string text, int line)>(above);
        all.AddRange(below);
        var tiles = new GridTile[all.Count * width];
        var platformCells = new Dictionary<char, List<GridCell>>();
        Vector2? home = null;

        for (int r = 0; r < all.Count; r++)
        {
            (string rowText, int lineNo) = all[r];
            if (rowText.Length != width)
                throw new LevelGridException("row " + (r + 1) + " of " + name + " is " + rowText.Length + " cells wide, expected " + width + " (line " + (lineNo + 1) + ")");
            // r counts down from the top, as the tiles array is laid out; LevelGrid.TileAt relies
            // on the same order. In a grid with topRow 3, r = 3 is the ground row 0 and r = 4 is
            // row -1.
            int row = topRow - r;
            for (int c = 0; c < width; c++)
            {
                char ch = rowText[c];
                if (ch == '.') continue;
                if (GridTiles.TryFromChar(ch, out GridTile tile))
                {
                    tiles[r * width + c] = tile;
                }
                else if (ch == GridTiles.HomeMarker)
                {
                    if (home.HasValue) throw CellError(name, c, r, lineNo, "a second home marker 'h'");
                    // A cell of a given row reaches from row - 1 up to row, so its bottom is row -
                    // 1: an 'h' in column 12 of row 1 puts the home at (12, 0), on the ground
                    // surface.
                    home = new Vector2(c, row - 1);
                }
                else if (GridTiles.IsPlatformLetter(ch))
                {
                    if (!platformSettings.ContainsKey(ch)) throw CellError(name, c, r, lineNo, "platform '" + ch + "' has no 'platform " + ch + ":' header line");
                    if (!platformCells.TryGetValue(ch, out var list)) platformCells[ch] = list = new List<GridCell>();
                    // Platform cells go only to this list and leave their place in tiles at the
                    // default value; otherwise the static grid would hold them too.
                    list.Add(new GridCell(platformSettings[ch].Kind, c, row));
                }
                else
                {
                    throw CellError(name, c, r, lineNo, "unknown tile '" + ch + "'");
                }
            }
        }

        var platforms = new List<GridPlatform>();
        // Sorting by letter makes the platform order independent of the order of the header lines.
        // A letter with settings but no cells is refused here; cells without settings were refused
        // above.
        foreach (var pair in platformSettings.OrderBy(p => p.Key))
        {
            if (!platformCells.TryGetValue(pair.Key, out var cells))
                throw new LevelGridException("platform " + pair.Key + " of " + name + " has no cells in the grid");
            PlatformSettings s = pair.Value;
            platforms.Add(new GridPlatform(pair.Key, s.Kind, cells, new Vector2(s.Dx, s.Dy), s.Type, s.Speed, s.Trigger, s.TriggerY));
        }

        return new LevelGrid(name, landWidth.Value, difficulty, note, width, topRow, bottomRow, tiles, platforms, home);
    }

    /// <summary>
    /// Reads space-separated key=value parts, so no spaces may surround the '='. Only kind is
    /// required; other settings left out keep the defaults of PlatformSettings, such as speed 5 and
    /// trigger 7. A key given twice takes its last value.
    /// </summary>
    private static PlatformSettings ParsePlatform(string value, char letter, string name, int line)
    {
        var settings = new PlatformSettings();
        bool hasKind = false;
        foreach (string part in value.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = part.IndexOf('=');
            if (eq <= 0) throw Error(name, line, "platform " + letter + ": expected key=value, not \"" + part + "\"");
            string k = part[..eq], v = part[(eq + 1)..];
            switch (k)
            {
                case "kind":
                    if (v.Length != 1 || !GridTiles.TryFromChar(v[0], out GridTile kind) || !GridTiles.IsPlatformKind(kind))
                        throw Error(name, line, "platform " + letter + ": kind must be one of G D B W H, not \"" + v + "\"");
                    settings.Kind = kind;
                    hasKind = true;
                    break;
                case "dx": settings.Dx = ParseFloat(v, name, line, "platform " + letter + " dx"); break;
                case "dy": settings.Dy = ParseFloat(v, name, line, "platform " + letter + " dy"); break;
                case "type": settings.Type = ParseInt(v, name, line, "platform " + letter + " type"); break;
                case "speed":
                    settings.Speed = ParseFloat(v, name, line, "platform " + letter + " speed");
                    if (settings.Speed <= 0f) throw Error(name, line, "platform " + letter + ": speed must be positive, not " + v);
                    break;
                case "trigger": settings.Trigger = ParseFloat(v, name, line, "platform " + letter + " trigger"); break;
                case "triggerY": settings.TriggerY = ParseFloat(v, name, line, "platform " + letter + " triggerY"); break;
                default: throw Error(name, line, "platform " + letter + ": unknown setting '" + k + "'");
            }
        }
        if (!hasKind) throw Error(name, line, "platform " + letter + ": missing kind=");
        return settings;
    }

    /// <summary>
    /// The invariant culture makes a file read the same on every machine: "1.5" is accepted and
    /// "1,5" is not. NaN and infinities are refused too, which the callers' "&lt;= 0" checks need,
    /// as NaN would pass them.
    /// </summary>
    private static float ParseFloat(string text, string name, int line, string what)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            throw Error(name, line, what + " is not a number: \"" + text + "\"");
        return v;
    }

    private static int ParseInt(string text, string name, int line, string what)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
            throw Error(name, line, what + " is not a whole number: \"" + text + "\"");
        return v;
    }

    private static LevelGridException Error(string name, int line, string what) =>
        new(what + " at line " + (line + 1) + " of " + name);

    /// <summary>
    /// Takes zero-based indices and prints them from 1. The row number goes on counting through the
    /// rows after "below:" but leaves out that marker line, so the file's line number is given as
    /// well.
    /// </summary>
    private static LevelGridException CellError(string name, int column, int gridRow, int line, string what) =>
        new(what + " at column " + (column + 1) + ", row " + (gridRow + 1) + " of " + name + " (line " + (line + 1) + ")");
}
