using Kivora.Engine.Core;
using Kivora.Engine.Rendering;

namespace Kivora.Game.Content;

/// <summary>Starts its object's looping particles whenever the object is shown (the ground dust).</summary>
public sealed class PlayParticlesOnEnable : Behaviour
{
    protected override void OnEnable() => GetComponent<ParticleSystem>()?.Play();

    protected override void OnDisable() => GetComponent<ParticleSystem>()?.Stop();
}
