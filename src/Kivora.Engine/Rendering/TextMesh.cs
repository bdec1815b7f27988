using Microsoft.Xna.Framework;

namespace Kivora.Engine.Rendering;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Text drawn in the world; <see cref="characterSize"/> is the line height in world units.</summary>
public sealed class TextMesh : Renderer
{
    public string text = "";
    public float characterSize = 0.5f;
    public Color color = Color.White;
    public Color outlineColor = new(0, 0, 0, 180);
    public TextAnchor anchor = TextAnchor.MiddleCenter;
}
