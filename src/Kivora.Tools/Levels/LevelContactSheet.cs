/*
 * Draws the contents of a level catalogue into one texture and can save it as a PNG. Render works
 * in two passes: it measures the chosen grids to fix slot and sheet sizes, then moves a y cursor
 * down the sheet while drawing the legend, start segment, segment bands and hand-made levels.
 * DrawLabel and DrawGrid share one solver result per grid, or null when plans are off. Later
 * drawing covers earlier drawing, so the order of calls matters. Save needs a completed Render.
 */
using System.Globalization;
using Kivora.Engine.Rendering;
using Kivora.Game.Levels.Grid;
using Kivora.Tools.Solver;
using Microsoft.Xna.Framework;

namespace Kivora.Tools.Levels;

/// <summary>
/// One picture of the whole level content for review: a legend, the start segment, every land segment
/// (tiled, labelled by index and difficulty, ground lines aligned) and every hand-made level on a row
/// of its own. Cells are coloured by kind; the solver's plan is drawn over each grid as the bird's path,
/// and a grid the solver cannot win is marked with a red cross where the furthest run ended.
/// </summary>
public sealed class LevelContactSheet
{
    private const int Margin = 10;
    private const int LabelScale = 2;
    /// <summary>
    /// 16 pixels with the current glyph size and scale: a 5-pixel glyph doubled, plus 6 of spacing.
    /// </summary>
    private const int LabelHeight = SheetLabelFont.GlyphHeight * LabelScale + 6;
    private const int LabelWidth = 44;

    private static readonly Color Paper = new(34, 38, 46);
    private static readonly Color Ink = new(235, 235, 235);
    private static readonly Color Dim = new(150, 155, 165);
    private static readonly Color Sky = new(196, 226, 244);
    private static readonly Color Underground = new(150, 170, 186);
    private static readonly Color GrassTop = new(120, 200, 80);
    private static readonly Color GroundC = new(86, 160, 58);
    private static readonly Color EarthC = new(140, 96, 58);
    private static readonly Color BlockC = new(58, 132, 48);
    private static readonly Color BlockEdge = new(26, 72, 22);
    private static readonly Color EarthBlockC = new(122, 80, 44);
    private static readonly Color EarthEdge = new(66, 42, 22);
    private static readonly Color HardC = new(78, 82, 94);
    private static readonly Color HardEdge = new(24, 24, 30);
    private static readonly Color CeilingC = new(152, 122, 186);
    private static readonly Color CeilingEdge = new(80, 60, 112);
    private static readonly Color StarC = new(255, 210, 0);
    private static readonly Color PerfectC = new(255, 130, 0);
    private static readonly Color HomeC = new(220, 36, 36);
    private static readonly Color PlatformEdge = new(0, 214, 230);
    private static readonly Color PlanC = new(226, 24, 160);
    private static readonly Color LostC = new(255, 30, 30);

    /// <summary>Pixels per grid cell.</summary>
    public int CellPixels { get; init; } = 6;

    /// <summary>Run the solver and draw its plan over every grid.</summary>
    public bool DrawPlans { get; init; } = true;

    /// <summary>Which segment indices to draw; all when null.</summary>
    public Func<int, bool> SegmentFilter { get; init; }

    /// <summary>Draw the hand-made levels too.</summary>
    public bool IncludeLevels { get; init; } = true;

    /// <summary>
    /// Null until a Render has finished; a later Render replaces it.
    /// </summary>
    public Texture Texture { get; private set; }

    public Texture Render(LevelCatalog catalog)
    {
        int s = CellPixels;
        var segments = new List<(int index, LevelGrid grid)>();
        // The catalogue index is kept with the grid, so a filtered sheet still labels segments by
        // their real number.
        for (int i = 0; i < catalog.Segments.Count; i++)
            if (SegmentFilter == null || SegmentFilter(i)) segments.Add((i, catalog.Segments[i]));
        var levels = IncludeLevels ? catalog.HandMade : Array.Empty<LevelGrid>();

        // Starting at 1 and 0 keeps the sizes below positive even when the filter leaves no
        // segment. BottomRow is negative below ground, hence the sign change.
        int segCols = 1, segTop = 1, segBelow = 0;
        foreach (var (_, g) in segments)
        {
            segCols = Math.Max(segCols, g.Width);
            segTop = Math.Max(segTop, g.TopRow);
            segBelow = Math.Max(segBelow, -g.BottomRow);
        }
        int levelCols = Math.Max(catalog.StartLand.Width, 1);
        foreach (LevelGrid g in levels) levelCols = Math.Max(levelCols, g.Width);

        int slotW = LabelWidth + segCols * s + Margin;
        // Wide enough for the longest level or for up to six slots, and at least 760. With
        // 20-column segments at 6 pixels a slot is 44 + 120 + 10 = 174, so six need 1044; a longer
        // level widens the sheet, and perRow can then exceed six.
        int contentW = Math.Max(LabelWidth + levelCols * s, Math.Min(segments.Count, 6) * slotW);
        contentW = Math.Max(contentW, 760);
        int perRow = Math.Max(1, contentW / slotW);
        // Bands share one height, taken from the highest top and the deepest bottom; the extra 1
        // is row 0.
        int bandH = LabelHeight + (segTop + segBelow + 1) * s + Margin;
        // Division rounded up: 13 segments at 6 per row give (13 + 5) / 6 = 3 rows.
        int segRows = (segments.Count + perRow - 1) / perRow;

        // Three lines, matching the title and the two swatch lines in DrawLegend.
        int legendH = 3 * (LabelHeight + 4) + Margin;
        int startH = LabelHeight + (catalog.StartLand.TopRow + 1 - catalog.StartLand.BottomRow) * s + Margin;
        int levelsH = 0;
        foreach (LevelGrid g in levels) levelsH += LabelHeight + (g.TopRow + 1 - g.BottomRow) * s + Margin;
        int width = contentW + 2 * Margin;
        // This sum must follow the steps of y below; a block drawn there but not counted here
        // would run past the bottom of the sheet.
        int height = Margin + legendH + startH + LabelHeight + segRows * bandH + (levels.Count > 0 ? LabelHeight + levelsH : 0) + Margin;

        var tex = new Texture(width, height, "level contact sheet");
        Fill(tex, 0, 0, width, height, Paper);

        int y = Margin;
        DrawLegend(tex, Margin, y);
        y += legendH;

        SheetLabelFont.Draw(tex, "START", Margin, y, LabelScale, Ink);
        DrawGrid(tex, catalog.StartLand, Margin + LabelWidth, y + LabelHeight - 4, catalog.StartLand.TopRow, null);
        y += startH;

        SheetLabelFont.Draw(tex, "SEGMENTS " + segments.Count.ToString(CultureInfo.InvariantCulture), Margin, y, LabelScale, Dim);
        y += LabelHeight;
        for (int k = 0; k < segments.Count; k++)
        {
            var (index, g) = segments[k];
            int bx = Margin + (k % perRow) * slotW, by = y + (k / perRow) * bandH;
            // A null plan makes DrawLabel leave out the result line and DrawGrid the path.
            SolverResult plan = DrawPlans ? LevelSolver.SolveSegment(g, SolverStart.Fresh, relax: true) : null;
            DrawLabel(tex, index.ToString("00", CultureInfo.InvariantCulture), g, plan, bx, by);
            // Passing the band's segTop rather than the grid's own top row puts the ground lines
            // of a band at the same pixel row.
            DrawGrid(tex, g, bx + LabelWidth, by + LabelHeight - 4, segTop, plan);
        }
        y += segRows * bandH;

        if (levels.Count > 0)
        {
            SheetLabelFont.Draw(tex, "HAND-MADE LEVELS " + levels.Count.ToString(CultureInfo.InvariantCulture), Margin, y, LabelScale, Dim);
            y += LabelHeight;
            for (int i = 0; i < levels.Count; i++)
            {
                LevelGrid g = levels[i];
                SolverResult plan = DrawPlans ? LevelSolver.SolveLevel(g, relax: true) : null;
                DrawLabel(tex, "L" + (i + 1).ToString(CultureInfo.InvariantCulture), g, plan, Margin, y);
                DrawGrid(tex, g, Margin + LabelWidth, y + LabelHeight - 4, g.TopRow, plan);
                y += LabelHeight + (g.TopRow + 1 - g.BottomRow) * s + Margin;
            }
        }

        // Fill and Blend write straight into the pixel array, so the change is announced once
        // here, after the last drawing.
        tex.MarkChanged();
        Texture = tex;
        return tex;
    }

    public void Save(string path)
    {
        if (Texture == null) throw new InvalidOperationException("render the sheet before saving it");
        PngWriter.Save(Texture, path);
    }

    private void DrawLabel(Texture tex, string name, LevelGrid g, SolverResult plan, int x, int y)
    {
        SheetLabelFont.Draw(tex, name, x, y + LabelHeight, LabelScale, g.IsStandIn ? LostC : Ink);
        string d = "D" + g.Difficulty.ToString(CultureInfo.InvariantCulture);
        SheetLabelFont.Draw(tex, d, x, y + LabelHeight * 2, 1, Dim);
        // One bar per difficulty point, 2 pixels wide in steps of 3, so 10 bars end 41 pixels from
        // x, within the 44 of LabelWidth. A difficulty of 0 draws none.
        for (int i = 0; i < g.Difficulty; i++) Fill(tex, x + 12 + i * 3, y + LabelHeight * 2, 2, 5, DifficultyColour(g.Difficulty));
        if (plan != null)
        {
            string info = plan.Won ? "*" + plan.Stars.ToString(CultureInfo.InvariantCulture) + "/" + plan.StarsTotal.ToString(CultureInfo.InvariantCulture) : "LOST";
            SheetLabelFont.Draw(tex, info, x, y + LabelHeight * 2 + 8, 1, plan.Won ? StarC : LostC);
        }
    }

    private static Color DifficultyColour(int d) => d <= 3 ? new Color(90, 200, 90) : d <= 6 ? new Color(240, 190, 40) : new Color(240, 80, 60);

    // Draws a grid whose top row `frameTop` sits at pixel row y0 (so grids in one band share their ground line).
    private void DrawGrid(Texture tex, LevelGrid g, int x0, int y0, int frameTop, SolverResult plan)
    {
        int s = CellPixels;
        // With s = 6, y0 = 100 and frameTop = 5, the ground is at 130, row 5 starts at 100 and row
        // -1 at 136. Grid heights grow upwards and pixel rows downwards, so heights are
        // subtracted.
        int groundY = y0 + frameTop * s; // pixel row of the ground surface (y = 0), the top edge of row 0
        int PixelY(int row) => groundY - row * s; // top pixel of a row's cells
        Fill(tex, x0, PixelY(g.TopRow), g.Width * s, (g.TopRow + 1) * s, Sky);
        if (g.BottomRow < 0) Fill(tex, x0, PixelY(-1), g.Width * s, -g.BottomRow * s, Underground);

        // A "Perfect" trigger reaches up from its cell; show its reach as a faint stripe.
        foreach (GridCell c in g.Cells)
        {
            if (c.Tile != GridTile.Perfect) continue;
            int py = PixelY(c.Row);
            // Max picks the lower of the two on screen, cutting the stripe at the grid's top row.
            // At a height of 6, a trigger in row 1 reaches row 6, its own cell included. Cells are
            // drawn afterwards and cover the stripe.
            int top = Math.Max(PixelY(c.Row + (int)GridTiles.PerfectHeight - 1), PixelY(g.TopRow));
            Blend(tex, x0 + c.Column * s, top, s, py + s - top, PerfectC, 0.28f);
        }
        foreach (GridCell c in g.Cells) DrawCell(tex, c.Tile, x0 + c.Column * s, PixelY(c.Row), s, false);
        foreach (GridPlatform p in g.Platforms)
        {
            foreach (GridCell c in p.Cells) DrawCell(tex, p.Kind, x0 + c.Column * s, PixelY(c.Row), s, true);
            foreach (GridCell c in p.Cells)
            {
                // The target is the same cell moved by Delta: with (2, 3) at 6 pixels it lies 12
                // to the right and 18 higher.
                int tx = x0 + (int)MathF.Round((c.Column + p.Delta.X) * s), ty = PixelY(c.Row) - (int)MathF.Round(p.Delta.Y * s);
                DashedRect(tex, tx, ty, s, s, PlatformEdge);
            }
            Vector2 a = p.Position, b = p.Target;
            Line(tex, x0 + (int)(a.X * s), groundY - (int)(a.Y * s), x0 + (int)(b.X * s), groundY - (int)(b.Y * s), PlatformEdge);
            string t = p.MovingType.ToString(CultureInfo.InvariantCulture);
            SheetLabelFont.Draw(tex, t, x0 + (int)(a.X * s) - 1, groundY - (int)(a.Y * s) - 2, 1, Ink);
        }
        if (g.HasHome)
        {
            // A flag: a pole three cells high with its foot at HomePos, and a cloth one cell high
            // at the top.
            int hx = x0 + (int)(g.HomePos.X * s), hy = groundY - (int)(g.HomePos.Y * s);
            Fill(tex, hx, hy - 3 * s, 1, 3 * s, HardEdge);
            Fill(tex, hx + 1, hy - 3 * s, s + 2, s, HomeC);
        }

        // A track needs two points to give a line. The cross in the other branch therefore appears
        // for a lost plan with fewer than two points, and never together with a path.
        if (plan != null && plan.Track.Count > 1)
        {
            Vector2 prev = plan.Track[0];
            for (int i = 1; i < plan.Track.Count; i++)
            {
                Vector2 cur = plan.Track[i];
                // Pieces that touch the area left of the grid, or end more than half a cell past
                // its right edge, are skipped. The line runs half a cell above the track points.
                if (cur.X >= 0 && prev.X >= 0 && cur.X <= g.Width + 0.5f)
                    Line(tex, x0 + (int)(prev.X * s), groundY - (int)((prev.Y + 0.5f) * s), x0 + (int)(cur.X * s), groundY - (int)((cur.Y + 0.5f) * s), PlanC);
                // Moved on even after a skipped piece, so that the next line joins neighbouring
                // points.
                prev = cur;
            }
            foreach (float ex in plan.EggXs)
                if (ex >= 0 && ex <= g.Width) Fill(tex, x0 + (int)(ex * s), groundY + 1, 1, 2, PlanC);
        }
        else if (plan != null && !plan.Won)
        {
            // Clamping keeps the cross's centre within the grid's width. Arms of two cells around
            // a centre two cells up make its lowest points touch the ground line.
            int cx = x0 + (int)(Math.Clamp(plan.FurthestX, 0, g.Width) * s), cy = groundY - 2 * s;
            Line(tex, cx - 2 * s, cy - 2 * s, cx + 2 * s, cy + 2 * s, LostC);
            Line(tex, cx - 2 * s, cy + 2 * s, cx + 2 * s, cy - 2 * s, LostC);
        }
    }

    /// <summary>
    /// Paints one cell with its top-left corner at (x, y); a tile with no case here paints no body.
    /// Grass strips take at least 1 pixel because s / 4 is 0 for cells under 4 pixels.
    /// </summary>
    private static void DrawCell(Texture tex, GridTile tile, int x, int y, int s, bool platform)
    {
        switch (tile)
        {
            case GridTile.Ground:
                Fill(tex, x, y, s, s, GroundC);
                Fill(tex, x, y, s, Math.Max(1, s / 4), GrassTop);
                break;
            case GridTile.Earth:
                Fill(tex, x, y, s, s, EarthC);
                break;
            case GridTile.GrassBlock:
                Block(tex, x, y, s, BlockC, BlockEdge);
                Fill(tex, x + 1, y + 1, s - 2, Math.Max(1, s / 4), GrassTop);
                break;
            case GridTile.EarthBlock:
                Block(tex, x, y, s, EarthBlockC, EarthEdge);
                break;
            case GridTile.HardBlock:
                Block(tex, x, y, s, HardC, HardEdge);
                Line(tex, x + 1, y + 1, x + s - 2, y + s - 2, HardEdge);
                Line(tex, x + 1, y + s - 2, x + s - 2, y + 1, HardEdge);
                break;
            case GridTile.TopBlock:
                Block(tex, x, y, s, CeilingC, CeilingEdge);
                Fill(tex, x, y + s - 1, s, 1, HardEdge);
                break;
            case GridTile.Star:
                // A diamond built from rows that widen by 2 and narrow again; s % 2 adds the
                // middle column for odd sizes. At s = 5 the widths are 1, 3, 5, 3, 1.
                int m = s / 2;
                for (int i = 0; i <= m; i++) Fill(tex, x + m - i, y + i, 2 * i + (s % 2), 1, StarC);
                for (int i = 0; i < m; i++) Fill(tex, x + m - i, y + s - 1 - i, 2 * i + (s % 2), 1, StarC);
                break;
            case GridTile.Perfect:
                Fill(tex, x, y, s, s, PerfectC);
                SheetLabelFont.Draw(tex, "P", x + (s - 3) / 2, y + (s - 5) / 2, 1, Ink);
                break;
            case GridTile.Finish:
                // Checks of 2 by 2 pixels: both coordinates are halved, and an even sum gives
                // white.
                for (int yy = 0; yy < s; yy++)
                    for (int xx = 0; xx < s; xx++) tex.SetPixel(x + xx, y + yy, ((xx / 2 + yy / 2) & 1) == 0 ? Color.White : Color.Black);
                break;
        }
        if (platform) Rect(tex, x, y, s, s, PlatformEdge);
    }

    private void DrawLegend(Texture tex, int x, int y)
    {
        SheetLabelFont.Draw(tex, "KIVORA LEVELS", x, y, LabelScale, Ink);
        var items = new (GridTile tile, string text)[]
        {
            (GridTile.Ground, "G GROUND"), (GridTile.Earth, "D EARTH"), (GridTile.GrassBlock, "B WALL"), (GridTile.EarthBlock, "W WALL"),
            (GridTile.HardBlock, "H HARD"), (GridTile.TopBlock, "T CEILING"), (GridTile.Star, "* STAR"), (GridTile.Perfect, "P PERFECT 6 HIGH"),
        };
        int lx = x, ly = y + LabelHeight + 4;
        int sw = 12;
        foreach (var (tile, text) in items)
        {
            DrawCell(tex, tile, lx, ly, sw, false);
            SheetLabelFont.Draw(tex, text, lx + sw + 4, ly + 1, LabelScale, Dim);
            // The 12 holds both gaps: 4 between swatch and text, 8 before the next swatch.
            lx += sw + 12 + SheetLabelFont.Measure(text, LabelScale);
        }
        lx = x;
        ly += LabelHeight + 4;
        Block(tex, lx, ly, sw, BlockC, BlockEdge);
        Rect(tex, lx, ly, sw, sw, PlatformEdge);
        DashedRect(tex, lx + sw + 3, ly, sw, sw, PlatformEdge);
        string pt = "A-E PLATFORM, ITS TARGET, TYPE";
        SheetLabelFont.Draw(tex, pt, lx + 2 * sw + 8, ly + 1, LabelScale, Dim);
        lx += 2 * sw + 16 + SheetLabelFont.Measure(pt, LabelScale);
        Fill(tex, lx, ly, 1, sw, HardEdge);
        Fill(tex, lx + 1, ly, 8, 5, HomeC);
        SheetLabelFont.Draw(tex, "HOME", lx + 12, ly + 1, LabelScale, Dim);
        lx += 24 + SheetLabelFont.Measure("HOME", LabelScale);
        Fill(tex, lx, ly + sw / 2, 16, 2, PlanC);
        SheetLabelFont.Draw(tex, "SOLVER PLAN (BIRD)", lx + 20, ly + 1, LabelScale, Dim);
    }

    /// <summary>
    /// Clips to the texture, so a rectangle partly or wholly outside is cut rather than failing,
    /// and a zero or negative size paints nothing.
    /// </summary>
    private static void Fill(Texture t, int x, int y, int w, int h, Color c)
    {
        for (int yy = Math.Max(0, y); yy < Math.Min(t.Height, y + h); yy++)
            for (int xx = Math.Max(0, x); xx < Math.Min(t.Width, x + w); xx++) t.Pixels[yy * t.Width + xx] = c;
    }

    /// <summary>
    /// Moves each colour channel the fraction a towards c, clipped like Fill: red 196 towards 255
    /// at 0.28 gives 212. The result is opaque.
    /// </summary>
    private static void Blend(Texture t, int x, int y, int w, int h, Color c, float a)
    {
        for (int yy = Math.Max(0, y); yy < Math.Min(t.Height, y + h); yy++)
        {
            for (int xx = Math.Max(0, x); xx < Math.Min(t.Width, x + w); xx++)
            {
                Color o = t.Pixels[yy * t.Width + xx];
                t.Pixels[yy * t.Width + xx] = new Color(
                    (int)(o.R + (c.R - o.R) * a), (int)(o.G + (c.G - o.G) * a), (int)(o.B + (c.B - o.B) * a), 255);
            }
        }
    }

    private static void Block(Texture t, int x, int y, int s, Color fill, Color edge)
    {
        Fill(t, x, y, s, s, fill);
        Rect(t, x, y, s, s, edge);
    }

    private static void Rect(Texture t, int x, int y, int w, int h, Color c)
    {
        Fill(t, x, y, w, 1, c);
        Fill(t, x, y + h - 1, w, 1, c);
        Fill(t, x, y, 1, h, c);
        Fill(t, x + w - 1, y, 1, h, c);
    }

    /// <summary>
    /// Paints every second pixel along the sides, which sets a platform's target apart from its
    /// solid start.
    /// </summary>
    private static void DashedRect(Texture t, int x, int y, int w, int h, Color c)
    {
        for (int i = 0; i < w; i += 2) { t.SetPixel(x + i, y, c); t.SetPixel(x + i, y + h - 1, c); }
        for (int i = 0; i < h; i += 2) { t.SetPixel(x, y + i, c); t.SetPixel(x + w - 1, y + i, c); }
    }

    /// <summary>
    /// Bresenham's line for any direction, both ends included. err tracks the distance from the
    /// ideal line and decides whether x, y or both step. From (0, 0) to (3, 1) it paints (0, 0),
    /// (1, 0), (2, 1), (3, 1).
    /// </summary>
    private static void Line(Texture t, int x0, int y0, int x1, int y1, Color c)
    {
        int dx = Math.Abs(x1 - x0), sx = x0 < x1 ? 1 : -1;
        int dy = -Math.Abs(y1 - y0), sy = y0 < y1 ? 1 : -1;
        int err = dx + dy;
        for (int guard = 0; guard < 100000; guard++)
        {
            t.SetPixel(x0, y0, c);
            if (x0 == x1 && y0 == y1) break;
            int e2 = 2 * err;
            if (e2 >= dy) { err += dy; x0 += sx; }
            if (e2 <= dx) { err += dx; y0 += sy; }
        }
    }
}
