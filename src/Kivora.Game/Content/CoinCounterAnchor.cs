using Kivora.Engine.Core;
using Kivora.Engine.Rendering;
using Kivora.Engine.UI;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Content;

/// <summary>
/// Keeps its object at the world point behind the coin counter, so flying stars head for the counter wherever
/// the camera is and however it is zoomed.
/// </summary>
public sealed class CoinCounterAnchor : Behaviour
{
    public Text counter;
    public Camera view;

    protected override void Start() => Follow();

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (counter == null || view == null) return;
        var c = counter.Transform.Position;
        float nx = c.X / Canvas.ReferenceWidth;
        float ny = c.Y / Canvas.ReferenceHeight;
        var cam = view.Transform.Position;
        float size = view.orthographicSize;
        Transform.Position = new Vector3(cam.X + nx * 2f * size * view.aspect, cam.Y + ny * 2f * size, 0f);
    }
}
