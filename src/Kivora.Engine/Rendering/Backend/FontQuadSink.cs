using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Kivora.Engine.Rendering.Backend;

/// <summary>FontStashSharp's glyph draws, added to a render batch's list as its sprite batch would have drawn them.</summary>
public sealed class FontQuadSink : IFontStashRenderer
{
    private readonly RenderBatch _batch;

    public FontQuadSink(RenderBatch batch, GraphicsDevice device)
    {
        _batch = batch;
        GraphicsDevice = device;
    }

    public BlendKind Blend { get; set; }

    public GraphicsDevice GraphicsDevice { get; }

    public void Draw(Texture2D texture, Vector2 pos, Rectangle? src, Color color, float rotation, Vector2 scale, float depth) =>
        _batch.Draw(Blend, texture, pos, src, color, rotation, Vector2.Zero, scale, SpriteEffects.None);
}
