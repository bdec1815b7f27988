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
}
