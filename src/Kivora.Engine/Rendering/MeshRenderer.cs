using Microsoft.Xna.Framework;

namespace Kivora.Engine.Rendering;

/// <summary>A quad of <see cref="size"/> world units (times the object's scale) that shows its material.</summary>
public sealed class MeshRenderer : Renderer
{
    public Vector2 size = Vector2.One;
}
