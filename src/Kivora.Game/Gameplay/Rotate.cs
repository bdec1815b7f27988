using Kivora.Engine.Core;
using Kivora.Engine.Rendering;

namespace Kivora.Game.Gameplay;

/// <summary>
/// Spins its object by <see cref="speed"/> degrees every frame (a decoration; not scaled by frame time). It stands
/// still while the clock does (a paused run, a full-screen house ad), as the rest of the world does. With
/// <see cref="idleOutOfView"/> it also stands still while it is beside the camera's view (a level holds a star
/// every few cells, each with its spinning shine), and turns on as the view comes near.
/// </summary>
public sealed class Rotate : Behaviour
{
    public float speed;
    public bool idleOutOfView;

    private float _reach = -1f;

    // A pooled object comes back somewhere else: it turns until it finds itself out of view again.
    protected override void OnEnable() => IdleUpdates(false);

    protected override void Update()
    {
        if (Time.timeScale > 0f) Transform.Rotate(0f, 0f, -speed);
        if (!idleOutOfView) return;
        if (_reach < 0f) _reach = Reach();
        float x = Transform.Position.X;
        ViewWakeups.IdleUntilInView(this, x - _reach, x + _reach);
    }

    /// <summary>Half the diagonal of what it shows: how far from its centre it reaches at any angle.</summary>
    private float Reach()
    {
        var sprite = GetComponent<SpriteRenderer>()?.sprite;
        if (sprite == null) return 1f;
        var s = Transform.LossyScale;
        return sprite.WorldSize.Length() * 0.5f * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
    }
}
