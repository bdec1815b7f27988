namespace Kivora.Game.Content.Art;

public enum BlendMode
{
    /// <summary>Paint over what is there.</summary>
    Normal,

    /// <summary>Paint only where something is already drawn, keeping its coverage (shading, patterns).</summary>
    Atop,

    /// <summary>Remove what is there (holes, cut-outs).</summary>
    Erase,
}
