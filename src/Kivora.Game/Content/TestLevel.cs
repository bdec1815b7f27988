using Kivora.Engine.Core;
using Kivora.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Content;

/// <summary>
/// The fixed test level that follows the start segment until levels are built from segments: walls one to
/// four blocks high, a ceiling with its cover behind a hanging wall, hard blocks, stars, three "Perfect"
/// gates, a ground gap, then the finish under the home.
/// </summary>
public static class TestLevel
{
    public const float LeftX = 12f;

    public const string Grid = @"landwidth: 150
difficulty: 3

................................................B
................................................B
................................................B
................................................B
................................................B
................................................B
................................................B
................................................B
................................................B....................................................................***
................................................B...................................................................*...*
.......***......................................BTTTTTTTTTTTT.......*.............BB..................................BB
......*...*...................BB..................................................WW......B...........................WW
..................BB..........WW.***.....H.........*.*.*.*........................WW......W...******..................WW.......H
........B.........WW..P.......WW....P....H...................................P....WW......W...........................WW.......H.........h
GGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGG...WGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGGFFFFFFFFFFFFFFGG
below:
..................................................................W...W
..................................................................DDDDD
..................................................................DDDDD
..................................................................DDDDD
";

    /// <summary>Places the level's pieces under a "TestLevel" object; returns the x of the home object.</summary>
    public static float Build(CharacterAndPieceTemplateSet templates)
    {
        var root = new GameObject("TestLevel");
        var cells = TestLevelGridReader.Read(Grid, LeftX, "the test level", out _);
        float homeX = LeftX + 140f;
        for (int i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            if (cell.Piece == 'h')
            {
                // The home stands on the ground at the marker's cell.
                var home = Component.Instantiate(templates.Home, new Vector3(cell.X, 0f, 0f), 0f);
                homeX = home.Transform.Position.X;
                continue;
            }
            var template = templates.ForPiece(cell.Piece);
            if (template == null) continue;
            var piece = Component.Instantiate(template, new Vector3(cell.X, cell.Y, 0f), 0f);
            piece.Transform.SetParent(root.Transform, true);
        }
        return homeX;
    }
}
