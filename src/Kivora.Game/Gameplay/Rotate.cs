using Kivora.Engine.Core;

namespace Kivora.Game.Gameplay;

/// <summary>
/// Spins its object by <see cref="speed"/> degrees every frame (a decoration; not scaled by frame time). It stands
/// still while the clock does (a paused run, a full-screen house ad), as the rest of the world does.
/// </summary>
public sealed class Rotate : Behaviour
{
    public float speed;

    protected override void Update()
    {
        if (Time.timeScale > 0f) Transform.Rotate(0f, 0f, -speed);
    }
}
