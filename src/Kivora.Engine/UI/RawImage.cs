using Kivora.Engine.Rendering;

namespace Kivora.Engine.UI;

/// <summary>A texture stretched over the widget's rectangle (downloaded icons).</summary>
public sealed class RawImage : Graphic
{
    public Texture texture;
}
