/*
 * Records the object's path in a fixed ring of points for a ribbon to be drawn from. Each
 * LateUpdate first drops expired points from the old end, then adds the current position if the
 * object has moved far enough. _head is the next slot to write, and the _count slots behind it are
 * live.
 */
using Kivora.Engine.Core;
using Microsoft.Xna.Framework;

namespace Kivora.Engine.Rendering;

/// <summary>A fading ribbon behind a moving object; points older than <see cref="time"/> seconds drop off.</summary>
public sealed class TrailRenderer : Renderer
{
    public float time = 0.4f;
    public float startWidth = 0.3f;
    public float endWidth = 0f;
    public Color startColor = Color.White;
    public Color endColor = new(255, 255, 255, 0);
    public bool emitting = true;
    public float minVertexDistance = 0.1f;

    private const int Capacity = 64;
    private readonly Vector3[] _points = new Vector3[Capacity];
    private readonly float[] _times = new float[Capacity];
    private int _head, _count;

    public int PointCount => _count;

    /// <summary>Point i, oldest first, with its age in seconds.</summary>
    public Vector3 GetPoint(int i, out float age)
    {
        // With _head 3 and _count 5, point 0 is slot 62 and point 4 is slot 2. The index is not
        // checked against PointCount.
        int idx = (_head - _count + i + Capacity * 2) % Capacity;
        age = Time.time - _times[idx];
        return _points[idx];
    }

    public void Clear() => _count = 0;

    protected override void OnEnable() => _count = 0;

    protected override void LateUpdate()
    {
        float now = Time.time;
        while (_count > 0)
        {
            int oldest = (_head - _count + Capacity) % Capacity;
            if (now - _times[oldest] <= time) break;
            _count--;
        }
        // Tested after the ageing above, so a trail that stops emitting still fades out.
        if (!emitting) return;
        var p = Transform.Position;
        if (_count > 0)
        {
            int last = (_head - 1 + Capacity) % Capacity;
            if (Vector3.DistanceSquared(_points[last], p) < minVertexDistance * minVertexDistance) return;
        }
        _points[_head] = p;
        _times[_head] = now;
        _head = (_head + 1) % Capacity;
        // Once full, the count stays put and each new point overwrites the oldest.
        if (_count < Capacity) _count++;
    }
}
