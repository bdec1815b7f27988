namespace Kivora.Engine.Rendering;

/// <summary>Draws the particles of the <see cref="ParticleSystem"/> on the same object with its material (texture and colour).</summary>
public sealed class ParticleSystemRenderer : Renderer
{
}
