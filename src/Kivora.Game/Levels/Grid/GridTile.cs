namespace Kivora.Game.Levels.Grid;

/// <summary>What one cell of a level grid holds.</summary>
public enum GridTile
{
    Empty,
    /// <summary>'G': ground with a grass top (BottomBlock, "GreenBlock").</summary>
    Ground,
    /// <summary>'D': earth ground (BottomBlock, "GroundBlock").</summary>
    Earth,
    /// <summary>'B': wall block with a grass top (Block, "GreenBlock").</summary>
    GrassBlock,
    /// <summary>'W': earth wall block (Block, "GroundBlock").</summary>
    EarthBlock,
    /// <summary>'H': hard block, never blasted (HardBlock).</summary>
    HardBlock,
    /// <summary>'T': ceiling block (TopBlock).</summary>
    TopBlock,
    /// <summary>'*': star trigger.</summary>
    Star,
    /// <summary>'P': bottom cell of a "Perfect" trigger column.</summary>
    Perfect,
    /// <summary>'F': finish strip.</summary>
    Finish,
}
