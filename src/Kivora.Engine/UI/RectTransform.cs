using Kivora.Engine.Core;
using Microsoft.Xna.Framework;

namespace Kivora.Engine.UI;

/// <summary>The size of a widget in canvas units; its centre is its object's position.</summary>
public sealed class RectTransform : Component
{
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>Position relative to the parent widget's centre, in canvas units.</summary>
    public Vector2 anchoredPosition
    {
        get => new(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        set => Transform.LocalPosition = new Vector3(value.X, value.Y, Transform.LocalPosition.Z);
    }

    public Vector3 localPosition
    {
        get => Transform.LocalPosition;
        set => Transform.LocalPosition = value;
    }

    /// <summary>True when a canvas point lies inside the widget's rectangle, scale included.</summary>
    public bool Contains(Vector2 canvasPoint)
    {
        var p = Transform.Position;
        var s = Transform.LossyScale;
        float hw = MathF.Abs(sizeDelta.X * s.X) * 0.5f, hh = MathF.Abs(sizeDelta.Y * s.Y) * 0.5f;
        return canvasPoint.X >= p.X - hw && canvasPoint.X <= p.X + hw && canvasPoint.Y >= p.Y - hh && canvasPoint.Y <= p.Y + hh;
    }
}
