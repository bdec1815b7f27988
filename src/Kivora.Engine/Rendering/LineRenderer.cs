using Microsoft.Xna.Framework;

namespace Kivora.Engine.Rendering;

/// <summary>A polyline; positions are local to the object unless <see cref="useWorldSpace"/>.</summary>
public sealed class LineRenderer : Renderer
{
    public Vector3[] positions = { Vector3.Zero, Vector3.UnitX };
    public float width = 0.05f;
    public Color color = Color.White;
    public bool useWorldSpace;

    public int positionCount => positions?.Length ?? 0;
    public void SetPosition(int index, Vector3 p) { if (positions != null && (uint)index < (uint)positions.Length) positions[index] = p; }
}
