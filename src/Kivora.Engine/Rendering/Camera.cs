using Kivora.Engine.Core;
using Microsoft.Xna.Framework;

namespace Kivora.Engine.Rendering;

/// <summary>
/// An orthographic camera. <see cref="orthographicSize"/> is half the visible height in world units;
/// <see cref="rect"/> is the normalised viewport (x, y, width, height; origin bottom left).
/// </summary>
public sealed class Camera : Behaviour
{
    public float orthographicSize = 10f;
    public Color backgroundColor = new(30, 30, 40);
    public int depth;

    [SerializeField] private ViewportRect _rect = new(0f, 0f, 1f, 1f);

    public ViewportRect rect
    {
        get => _rect;
        set => _rect = value;
    }

    private GameEngine _engine;

    /// <summary>The camera tagged "MainCamera", else the first active one.</summary>
    public static Camera main
    {
        get
        {
            // Where the engine has woken a single camera, that camera is the answer whenever it is active (tagged or
            // not, and whatever else carries the tag); the search below walks the scene.
            var engine = GameEngine.Current;
            if (engine != null && !engine.IsBuildingScene && engine.Cameras.Count == 1)
            {
                var only = engine.Cameras[0];
                return only.GameObject.ActiveInHierarchy && engine.Queries.InQueryScene(only.GameObject) ? only : null;
            }
            var tagged = GameObject.FindWithTag("MainCamera");
            var cam = tagged?.GetComponent<Camera>();
            return cam ?? Component.FindObjectOfType<Camera>();
        }
    }

    internal override void EngineAwake()
    {
        _engine = GameEngine.Current;
        _engine?.Cameras.Add(this);
    }

    internal override void EngineDestroy() => _engine?.Cameras.Remove(this);

    /// <summary>The viewport in screen pixels (origin bottom left).</summary>
    public (float X, float Y, float Width, float Height) PixelRect =>
        (_rect.X * Screen.width, _rect.Y * Screen.height, Math.Max(1f, _rect.Width * Screen.width), Math.Max(1f, _rect.Height * Screen.height));

    public float aspect
    {
        get
        {
            var r = PixelRect;
            return r.Width / r.Height;
        }
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var r = PixelRect;
        float nx = (screen.X - r.X) / r.Width - 0.5f;
        float ny = (screen.Y - r.Y) / r.Height - 0.5f;
        var p = Transform.Position;
        return new Vector3(p.X + nx * 2f * orthographicSize * aspect, p.Y + ny * 2f * orthographicSize, screen.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var r = PixelRect;
        var p = Transform.Position;
        float nx = (world.X - p.X) / (2f * orthographicSize * aspect) + 0.5f;
        float ny = (world.Y - p.Y) / (2f * orthographicSize) + 0.5f;
        return new Vector3(r.X + nx * r.Width, r.Y + ny * r.Height, 0f);
    }
}

/// <summary>A normalised rectangle; a struct so that setting a camera's rect copies it.</summary>
public readonly record struct ViewportRect(float X, float Y, float Width, float Height);
