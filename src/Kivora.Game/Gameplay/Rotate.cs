using Kivora.Engine.Core;

namespace Kivora.Game.Gameplay;

/// <summary>Spins its object by <see cref="speed"/> degrees every frame (a decoration; not scaled by frame time).</summary>
public sealed class Rotate : Behaviour
{
    public float speed;

    protected override void Update() => Transform.Rotate(0f, 0f, -speed);
}
