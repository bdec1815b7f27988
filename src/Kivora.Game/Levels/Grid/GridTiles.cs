namespace Kivora.Game.Levels.Grid;

/// <summary>The grid characters and what the scene makes of them (tag, sprite look).</summary>
public static class GridTiles
{
    /// <summary>A "Perfect" trigger reaches this many units up from the bottom of its cell.</summary>
    public const float PerfectHeight = 6f;

    public const char HomeMarker = 'h';
    public const char FirstPlatform = 'a';
    public const char LastPlatform = 'e';

    /// <summary>The tile of a grid character; false for '.', 'h', platform letters and unknown characters.</summary>
    public static bool TryFromChar(char c, out GridTile tile)
    {
        tile = c switch
        {
            'G' => GridTile.Ground,
            'D' => GridTile.Earth,
            'B' => GridTile.GrassBlock,
            'W' => GridTile.EarthBlock,
            'H' => GridTile.HardBlock,
            'T' => GridTile.TopBlock,
            '*' => GridTile.Star,
            'P' => GridTile.Perfect,
            'F' => GridTile.Finish,
            _ => GridTile.Empty,
        };
        return tile != GridTile.Empty;
    }

    public static char ToChar(GridTile tile) => tile switch
    {
        GridTile.Ground => 'G',
        GridTile.Earth => 'D',
        GridTile.GrassBlock => 'B',
        GridTile.EarthBlock => 'W',
        GridTile.HardBlock => 'H',
        GridTile.TopBlock => 'T',
        GridTile.Star => '*',
        GridTile.Perfect => 'P',
        GridTile.Finish => 'F',
        _ => '.',
    };

    public static bool IsPlatformLetter(char c) => c >= FirstPlatform && c <= LastPlatform;

    /// <summary>The scene tag of the piece built for a tile.</summary>
    public static string Tag(GridTile tile) => tile switch
    {
        GridTile.Ground or GridTile.Earth => "BottomBlock",
        GridTile.GrassBlock or GridTile.EarthBlock => "Block",
        GridTile.HardBlock => "HardBlock",
        GridTile.TopBlock => "TopBlock",
        GridTile.Star => "Star",
        GridTile.Perfect => "Perfect",
        GridTile.Finish => "Finish",
        _ => "Untagged",
    };

    /// <summary>The template sprite name the block component reads to pick the theme sprite; null for non-blocks.</summary>
    public static string LookName(GridTile tile) => tile switch
    {
        GridTile.Ground or GridTile.GrassBlock => "GreenBlock",
        GridTile.Earth or GridTile.EarthBlock => "GroundBlock",
        _ => null,
    };

    /// <summary>Solid pieces: something the column can stand on or run into.</summary>
    public static bool IsSolid(GridTile tile) => tile is GridTile.Ground or GridTile.Earth or GridTile.GrassBlock
        or GridTile.EarthBlock or GridTile.HardBlock or GridTile.TopBlock;

    /// <summary>Tiles a moving platform can be made of.</summary>
    public static bool IsPlatformKind(GridTile tile) => tile is GridTile.Ground or GridTile.Earth or GridTile.GrassBlock
        or GridTile.EarthBlock or GridTile.HardBlock;
}
