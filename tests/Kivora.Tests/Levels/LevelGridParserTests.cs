/*
 * Pins down the text format of a level: header lines, a blank line, rows of tiles, then optional
 * rows after "below:". One sample is parsed and read back as cells, positions, a platform and a
 * home; a table of faulty texts then goes through TryParse. Two ways of counting are in play: the
 * grid numbers rows upwards from the ground at 0, while the messages count rows and columns from 1
 * at the top left.
 */
using Kivora.Game.Levels.Grid;
using Microsoft.Xna.Framework;
using Xunit;

namespace Kivora.Tests.Levels;

public class LevelGridParserTests
{
    private const string Sample =
        "landwidth: 9.5   # a little more than the grid\n" +
        "difficulty: 4\n" +
        "note: sample\n" +
        "platform a: kind=W dx=0 dy=-2 type=1 speed=6 trigger=8 triggerY=2.5\n" +
        "\n" +
        "....*....\n" +
        "...aT....\n" +
        "P..aB..h.\n" +
        "GGG..BGGG\n" +
        "below:\n" +
        "..D..W...\n" +
        "..DDDD...\n";

    [Fact]
    public void ReadsHeaderCellsPlatformsAndHome()
    {
        LevelGrid g = LevelGridParser.Parse(Sample, "sample.txt");

        Assert.Equal(9.5f, g.LandWidth);
        Assert.Equal(4, g.Difficulty);
        Assert.Equal("sample", g.Note);
        // The width in cells comes from the rows, so it is 9 here although landwidth says 9.5.
        Assert.Equal(9, g.Width);
        // The last row before "below:" is row 0. Three rows stand over it, giving 3, and two
        // follow "below:", giving -2.
        Assert.Equal(3, g.TopRow);
        Assert.Equal(-2, g.BottomRow);

        Assert.Equal(GridTile.Star, g.TileAt(4, 3));
        Assert.Equal(GridTile.TopBlock, g.TileAt(4, 2));
        Assert.Equal(GridTile.Perfect, g.TileAt(0, 1));
        Assert.Equal(GridTile.GrassBlock, g.TileAt(5, 0));
        Assert.Equal(GridTile.Empty, g.TileAt(3, 0));
        Assert.Equal(GridTile.EarthBlock, g.TileAt(5, -1));
        Assert.Equal(GridTile.Earth, g.TileAt(2, -2));
        // Column 9 is one past the last column, 8, and must read as empty instead of throwing.
        Assert.Equal(GridTile.Empty, g.TileAt(9, 0));

        // Column i is centred at x = i + 0.5; the ground line at y = -0.5, rows below it from -1.5 down.
        GridCell star = Assert.Single(g.Cells, c => c.Tile == GridTile.Star);
        Assert.Equal(new Vector2(4.5f, 2.5f), star.Offset);
        Assert.Equal(new Vector2(5.5f, -1.5f), g.Cells.Single(c => c.Tile == GridTile.EarthBlock).Offset);
        Assert.Equal("Block", g.Cells.Single(c => c.Tile == GridTile.EarthBlock).Tag);

        Assert.True(g.HasHome);
        // The home takes the left edge of its column and the foot of its row: 'h' in column 7, row
        // 1 gives (7, 0), where the cell's centre is (7.5, 0.5).
        Assert.Equal(new Vector2(7f, 0f), g.HomePos);

        GridPlatform p = Assert.Single(g.Platforms);
        Assert.Equal('a', p.Letter);
        Assert.Equal(GridTile.EarthBlock, p.Kind);
        Assert.Equal(2, p.Cells.Count);
        // The position is the middle of the platform's cells: rows 1 and 2 have centres at y = 0.5
        // and 1.5, so y = 1. The target adds dx and dy, 1 - 2 = -1, and LocalOffset is a cell's
        // centre minus the position, 1.5 - 1 = 0.5.
        Assert.Equal(new Vector2(3.5f, 1f), p.Position);
        Assert.Equal(new Vector2(3.5f, -1f), p.Target);
        Assert.Equal(1, p.MovingType);
        Assert.Equal(6f, p.AnimSpeed);
        Assert.Equal(8f, p.TriggerDistance);
        Assert.Equal(2.5f, p.TriggerDistanceY);
        Assert.Equal(new Vector2(0f, 0.5f), p.LocalOffset(p.Cells.Single(c => c.Row == 2)));
        Assert.Equal(GridTile.Empty, g.TileAt(3, 1)); // platform cells are not static tiles
    }

    /// <summary>
    /// The first row sets the width that later rows are held to, which is why the case with a
    /// four-cell first row blames row 2.
    /// </summary>
    [Theory]
    [InlineData("landwidth: 5\n\n.Q...\nGGGGG\n", "unknown tile 'Q' at column 2, row 1 of t.txt")]
    [InlineData("landwidth: 5\n\n.....\nGG#GG\nbelow:\n..x..\n", "unknown tile '#' at column 3, row 2 of t.txt")]
    [InlineData("difficulty: 2\n\n.....\nGGGGG\n", "missing landwidth in the header of t.txt")]
    [InlineData("landwidth: 1,5\n\n.....\nGGGGG\n", "landwidth is not a number: \"1,5\" at line 1 of t.txt")]
    [InlineData("landwidth: -3\n\n.....\nGGGGG\n", "landwidth must be positive")]
    [InlineData("landwidth: 5\ndifficulty: 11\n\nGGGGG\n", "difficulty must be 1 to 10")]
    [InlineData("landwidth: 5\nsize: 3\n\nGGGGG\n", "unknown header 'size' at line 2 of t.txt")]
    [InlineData("landwidth: 5\n\n....\nGGGGG\n", "row 2 of t.txt is 5 cells wide, expected 4")]
    [InlineData("landwidth: 5\n\n.a...\nGGGGG\n", "platform 'a' has no 'platform a:' header line at column 2, row 1 of t.txt")]
    [InlineData("landwidth: 5\nplatform b: kind=W dy=x\n\n.b...\nGGGGG\n", "platform b dy is not a number: \"x\"")]
    [InlineData("landwidth: 5\nplatform b: kind=Q\n\n.b...\nGGGGG\n", "platform b: kind must be one of G D B W H")]
    [InlineData("landwidth: 5\nplatform c: kind=W\n\n.....\nGGGGG\n", "platform c of t.txt has no cells in the grid")]
    [InlineData("landwidth: 5\n\nh...h\nGGGGG\n", "a second home marker 'h' at column 5, row 1 of t.txt")]
    [InlineData("landwidth: 5\n\n", "no grid in t.txt")]
    public void BadFilesNameTheFaultAndWhere(string text, string expected)
    {
        Assert.False(LevelGridParser.TryParse(text, "t.txt", out LevelGrid grid, out string error));
        Assert.Null(grid);
        Assert.Contains(expected, error);
    }
}
