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

    /// <summary>The camera tagged "MainCamera", else the first active one.</summary>
    public static Camera main
    {
        get
        {
            var tagged = GameObject.FindWithTag("MainCamera");
            var cam = tagged?.GetComponent<Camera>();
            return cam ?? Component.FindObjectOfType<Camera>();
        }
    }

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
