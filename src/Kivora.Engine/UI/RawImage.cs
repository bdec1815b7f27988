using Kivora.Engine.Rendering;

namespace Kivora.Engine.UI;

/// <summary>
/// A texture stretched over the widget's rectangle (downloaded icons and pictures). With no texture it draws nothing:
/// a picture not fetched yet leaves its place empty rather than a white block.
/// </summary>
public sealed class RawImage : Graphic
{
    public Texture texture;

    /// <summary>Fits the texture inside the rectangle, centred, at the texture's own aspect ratio.</summary>
    public bool preserveAspect;
}
