namespace Kivora.Game.Content.Art;

/// <summary>
/// A 2D shape given by its signed distance: negative inside, positive outside, in the canvas's design
/// units. Shapes are structs so the rasteriser's generic loop inlines the distance call.
/// </summary>
public interface IShape
{
    float Distance(float x, float y);

    /// <summary>A box that holds every point with a negative distance.</summary>
    ShapeBounds Bounds { get; }
}
