namespace Kivora.Game.Content.Art;

/// <summary>How a character's egg is decorated, in the character's colours.</summary>
public enum EggPattern
{
    Spots,
    Band,
    Zigzag,
    Dots,
    Speckles,
    Stripes,
    Hearts,
    Stars,
}
