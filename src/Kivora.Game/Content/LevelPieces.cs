using Kivora.Engine.Core;
using Kivora.Engine.Rendering;
using Kivora.Game.Content.Art;
using Kivora.Game.Levels.Grid;

namespace Kivora.Game.Content;

/// <summary>
/// One template per grid tile, made by the run's piece factory once per process, from which the level
/// templates copy their cells. Stars point at no coin counter here: each level copy points its stars at
/// the coin counter of its own scene.
/// </summary>
public sealed class LevelPieces
{
    private readonly Dictionary<GridTile, GameObject> _byTile = new();

    public LevelPieces()
    {
        var library = ArtLibrary.Shared;
        BlastMaterial = new Material("Sprite", "LevelBlast") { MainTexture = library.BlastChunk(0).Texture, Color = library.BlastColor(0) };
        foreach (GridTile tile in Enum.GetValues<GridTile>())
        {
            if (tile == GridTile.Empty) continue;
            GameObject template = tile switch
            {
                GridTile.Star => PieceTemplateFactory.LevelStar(null),
                GridTile.Perfect => PieceTemplateFactory.Perfect(),
                _ => PieceTemplateFactory.Block(GridTiles.ToChar(tile), BlastMaterial),
            };
            if (template != null) _byTile[tile] = template;
        }
    }

    /// <summary>The blast material the block templates carry until the run screen gives them the theme's.</summary>
    public Material BlastMaterial { get; }

    /// <summary>The template of a tile; null for an empty cell.</summary>
    public GameObject For(GridTile tile) => _byTile.TryGetValue(tile, out var t) ? t : null;
}
