using Kivora.Engine.Core;
using Kivora.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Content;

/// <summary>
/// Lets a bonus text pop, rise and fade over its short life. Texts shown in quick succession (a row of blasted
/// blocks) fan out sideways, so they do not print over one another.
/// </summary>
public sealed class FloatingTextMotion : Behaviour
{
    public float riseSpeed = 1.2f;
    public float lifeSeconds = 1.5f;

    private float _shownAt;
    private bool _hasBase;
    private Vector3 _base;
    private TextMesh _mesh;
    private float _size;
    private Color _color;

    private const float StreakSeconds = 0.4f;
    private static readonly Vector2[] StreakOffsets =
    {
        new(0f, 0f), new(1.5f, 0.7f), new(-1.5f, 0.7f), new(0.75f, 1.4f), new(-0.75f, 1.4f), new(2.25f, 2.1f), new(-2.25f, 2.1f), new(0f, 2.8f),
    };
    private static float _lastShownAt
    {
        get => LastShownAtLocal.Value;
        set => LastShownAtLocal.Value = value;
    }

    private static readonly ContextLocal<float> LastShownAtLocal = new(() => float.NegativeInfinity);

    private static int _streak
    {
        get => StreakLocal.Value;
        set => StreakLocal.Value = value;
    }

    private static readonly ContextLocal<int> StreakLocal = new();

    protected override void OnEnable()
    {
        _shownAt = Time.time;
        _hasBase = false;
        _mesh ??= GetComponent<TextMesh>();
        if (_mesh != null && _size == 0f)
        {
            _size = _mesh.characterSize;
            _color = _mesh.color;
        }
    }

    protected override void Update()
    {
        // The place is taken on the first frame, after the spawner has put the text where it belongs.
        if (!_hasBase)
        {
            _base = Transform.LocalPosition;
            _hasBase = true;
            float now = Time.time;
            // A new engine starts its clock again: a time before the last one ends the streak too.
            _streak = now - _lastShownAt < StreakSeconds && now >= _lastShownAt ? (_streak + 1) % StreakOffsets.Length : 0;
            _lastShownAt = now;
            _base.X += StreakOffsets[_streak].X;
            _base.Y += StreakOffsets[_streak].Y;
        }
        float t = Time.time - _shownAt;
        Transform.LocalPosition = _base + new Vector3(0f, t * riseSpeed, 0f);
        if (_mesh == null) return;
        float pop = t < 0.15f ? 0.6f + t / 0.15f * 0.5f : t < 0.3f ? 1.1f - (t - 0.15f) / 0.15f * 0.1f : 1f;
        _mesh.characterSize = _size * pop;
        float fade = Mathf.Clamp01((lifeSeconds - t) / 0.5f);
        _mesh.color = new Color(_color.R, _color.G, _color.B, (int)(_color.A * fade));
    }
}
