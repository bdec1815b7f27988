using Kivora.Engine.Core;

namespace Kivora.Engine.UI;

/// <summary>
/// A screen-space layer of widgets laid out on a 720 × 1440 reference area (the 1 : 2 picture), origin at its
/// centre, y up. It covers the main camera's viewport, so menus letterbox with the picture.
/// Higher sorting orders are drawn over lower ones and get clicks first.
/// </summary>
public sealed class Canvas : Behaviour
{
    public const float ReferenceWidth = 720f;
    public const float ReferenceHeight = 1440f;

    public int sortingOrder;

    private GameEngine _engine;

    internal override void EngineAwake()
    {
        _engine = GameEngine.Current;
        _engine?.Canvases.Add(this);
    }

    internal override void EngineDestroy() => _engine?.Canvases.Remove(this);
}
