using Kivora.Engine.Rendering;

namespace Kivora.Engine.UI;

/// <summary>A text label; <see cref="fontSize"/> is in canvas units. Long text shrinks to fit the rectangle's width.</summary>
public sealed class Text : Graphic
{
    public string text = "";
    public float fontSize = 40f;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool outline = true;

    public Text() => raycastTarget = false;
}
