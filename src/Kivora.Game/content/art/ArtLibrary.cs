/*
 * Holds the art scale, 64 pixels to one unit.
 */
namespace Kivora.Game.Content.Art;

public sealed class ArtLibrary
{
    public const float PixelsPerUnit = 64f;
}
