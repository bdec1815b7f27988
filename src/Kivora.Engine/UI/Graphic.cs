using Kivora.Engine.Core;
using Microsoft.Xna.Framework;

namespace Kivora.Engine.UI;

/// <summary>A drawn widget. It needs a <see cref="UI.RectTransform"/> on its object.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.White;

    /// <summary>Whether the widget blocks clicks to widgets under it.</summary>
    public bool raycastTarget = true;

    public RectTransform RectTransform => GetComponent<RectTransform>();
}
