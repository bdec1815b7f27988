namespace Kivora.Engine.Rendering.Backend;

/// <summary>How a draw mixes with what is under it; changing it starts a new sprite batch.</summary>
public enum BlendKind
{
    /// <summary>Premultiplied alpha over.</summary>
    Alpha,

    /// <summary>Premultiplied colour added (glows, sparkles).</summary>
    Additive,

    /// <summary>Replaces what is under it (copies between render targets, filtered).</summary>
    Opaque,

    /// <summary>Replaces what is under it, texel for pixel (a picture copied at its own size).</summary>
    Copy,

    /// <summary>
    /// Replaces what is under it with colours blended from the top down, without a texture: a software GL driver
    /// fills it at about a third of the cost of a textured quad (a sky behind everything).
    /// </summary>
    Gradient,
}
