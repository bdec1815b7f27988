using Kivora.Engine.Core;

namespace Kivora.Engine.Rendering;

/// <summary>Something the back end draws. Lower sorting orders are drawn first; ties keep hierarchy order.</summary>
public abstract class Renderer : Behaviour
{
    public int sortingOrder;
    public Material material;
}
