using Kivora.Engine.Core;
using Kivora.Engine.Rendering;

namespace Kivora.Game.Content;

/// <summary>
/// Stand-in for the game's camera framing: fits the 1 : 2 picture into the screen once at start, with bars on
/// the sides of a wide screen or above and below a tall one.
/// </summary>
public sealed class ViewportFraming : Behaviour
{
    public float targetAspect = 0.5f;

    protected override void Start()
    {
        var cam = GetComponent<Camera>();
        if (cam == null || Screen.width <= 0 || Screen.height <= 0) return;
        cam.rect = Fit(Screen.width, Screen.height, targetAspect);
    }

    public static ViewportRect Fit(int width, int height, float aspect)
    {
        float screen = width / (float)height;
        if (screen > aspect)
        {
            float w = aspect / screen;
            return new ViewportRect((1f - w) * 0.5f, 0f, w, 1f);
        }
        float h = screen / aspect;
        return new ViewportRect(0f, (1f - h) * 0.5f, 1f, h);
    }
}
