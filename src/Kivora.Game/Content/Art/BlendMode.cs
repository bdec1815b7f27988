namespace Kivora.Game.Content.Art;

public enum BlendMode
{
    /// <summary>Paint over what is there.</summary>
    Normal,

    /// <summary>Paint only where something is already drawn, keeping its coverage (shading, patterns).</summary>
    Atop,

    /// <summary>Paint behind what is there (a shadow added after its object).</summary>
    Behind,

    /// <summary>Remove what is there (holes, cut-outs).</summary>
    Erase,
}
