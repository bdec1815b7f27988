using System.Collections;
using System.Globalization;
using Kivora.Engine.Core;
using Kivora.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Screens;

/// <summary>
/// Frames the play area at a width-to-height ratio of 1 : 2 on every screen: shortly after the camera starts it
/// forces portrait and letterboxes the camera's viewport (bars above and below on narrower screens, left and right
/// on wider ones).
/// </summary>
public class HeroCam : Behaviour
{
#pragma warning disable CS0169, CS0414 // kept for the camera's scene data; nothing reads them
    private readonly int possibleLeft = -5;
    private readonly int possibleRight = 5;
    private readonly int possibleBottom = 2;
    private readonly int possibleTop = -2;
    private Vector3 startMousePos;
#pragma warning restore CS0169, CS0414

    public static float moveFarBGX
    {
        get => MoveFarBGXLocal.Value;
        set => MoveFarBGXLocal.Value = value;
    }

    private static readonly ContextLocal<float> MoveFarBGXLocal = new();

    public Transform _transform;
    private GameObject _gameObject;

    /// <summary>This object's transform, cached.</summary>
    public Transform transform
    {
        get
        {
            if (_transform == null || _transform.IsDestroyed) _transform = Transform;
            return _transform;
        }
    }

    /// <summary>This component's scene object, cached.</summary>
    public GameObject gameObject
    {
        get
        {
            if (_gameObject == null || _gameObject.IsDestroyed) _gameObject = GameObject;
            return _gameObject;
        }
    }

    protected override void Start() => StartCoroutine(ChangeRotate());

    private IEnumerator ChangeRotate()
    {
        yield return new WaitForSeconds(0.2f);
        Screen.orientation = ScreenOrientation.Portrait;
        int w = Screen.width;
        int h = Screen.height;
        if (w <= 0 || h <= 0)
        {
            // A minimised window reports no size; a ratio of it would be infinite or not a number.
            Log.Warn("HeroCam: screen size " + w.ToString(CultureInfo.InvariantCulture) + " x " + h.ToString(CultureInfo.InvariantCulture) + ", viewport left as it is");
            yield break;
        }
        float r = (float)w / h * 2f;
        ViewportRect rect;
        if (r < 1f)
        {
            rect = new ViewportRect(0f, (1f - r) / 2f, 1f, r);
        }
        else
        {
            Log.Info("CCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCCC11111");
            rect = new ViewportRect((1f - 1f / r) / 2f, 0f, 1f / r, 1f);
        }
        var cam = GetComponent<Camera>();
        if (cam != null) cam.rect = rect;
        else Log.Warn("HeroCam: no camera on '" + Name + "'");
        Log.Info("XXXXXXXXXXXXXXXXXXXXXX==" + w.ToString(CultureInfo.InvariantCulture) + " " + h.ToString(CultureInfo.InvariantCulture));
    }
}
