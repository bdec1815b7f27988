using Kivora.Engine.Core;

namespace Kivora.Engine.Rendering;

/// <summary>
/// Keeps the camera on its object showing a 1 : 2 portrait picture on any screen shape: bars above and below
/// on narrower screens, left and right on wider ones. Re-frames whenever the screen size changes (window resizes).
/// </summary>
public sealed class LetterboxCamera : Behaviour
{
    /// <summary>Width over height of the picture.</summary>
    public const float PictureAspect = 0.5f;

    private Camera _camera;
    private int _framedWidth = -1, _framedHeight = -1;

    /// <summary>The viewport that centres a 1 : 2 picture on a screen of the given pixel size.</summary>
    public static ViewportRect ComputeRect(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return new ViewportRect(0f, 0f, 1f, 1f);
        // r: the screen's aspect relative to the picture's; 1 when the screen is exactly 1 : 2.
        float r = (float)screenWidth / screenHeight / PictureAspect;
        return r < 1f
            ? new ViewportRect(0f, (1f - r) / 2f, 1f, r)
            : new ViewportRect((1f - 1f / r) / 2f, 0f, 1f / r, 1f);
    }

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void Start() => Frame();

    protected override void Update() => Frame();

    private void Frame()
    {
        if (_camera == null || _camera.IsDestroyed)
        {
            _camera = GetComponent<Camera>();
            if (_camera == null) return;
        }
        if (Screen.width == _framedWidth && Screen.height == _framedHeight) return;
        _framedWidth = Screen.width;
        _framedHeight = Screen.height;
        _camera.rect = ComputeRect(_framedWidth, _framedHeight);
    }
}
