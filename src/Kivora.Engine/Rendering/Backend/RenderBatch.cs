using System.Runtime.InteropServices;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Kivora.Engine.Rendering.Backend;

/// <summary>
/// The frame's draws: each is kept in a list as it is asked for, and drawn when the list is flushed through one
/// sprite batch, with a new Begin only where the blend changes (a frame costs as many batches as it has runs of
/// one blend mode). Keeping the list lets a frame be compared with the last and drawn again only where it changed.
/// </summary>
public sealed class RenderBatch : IDisposable
{
    private static readonly BlendState PremultipliedAdditive = new()
    {
        Name = "PremultipliedAdditive",
        ColorSourceBlend = Blend.One,
        AlphaSourceBlend = Blend.One,
        ColorDestinationBlend = Blend.One,
        AlphaDestinationBlend = Blend.One,
    };

    private static readonly RasterizerState NoCulling = new() { CullMode = CullMode.None, ScissorTestEnable = false };
    private static readonly RasterizerState NoCullingClipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private readonly GraphicsDevice _device;
    private readonly FontQuadSink _font;
    private readonly BasicEffect _gradientEffect;
    private readonly VertexPositionColor[] _gradientStrip = new VertexPositionColor[6];
    private bool _spritesOpen;
    private List<SpriteQuad> _quads = new(1024);

    public RenderBatch(GraphicsDevice device)
    {
        _device = device;
        Sprites = new SpriteBatch(device);
        _font = new FontQuadSink(this, device);
        _gradientEffect = new BasicEffect(device) { VertexColorEnabled = true, TextureEnabled = false, LightingEnabled = false, View = Matrix.Identity };
    }

    public SpriteBatch Sprites { get; }

    /// <summary>Begins counted since the last <see cref="ResetStats"/>.</summary>
    public int BatchCount { get; private set; }

    /// <summary>Draws asked for since the last flush.</summary>
    public List<SpriteQuad> Pending => _quads;

    public void ResetStats() => BatchCount = 0;

    public void Draw(BlendKind blend, Texture2D texture, Vector2 position, Rectangle? source, Color color, float rotation,
        Vector2 origin, Vector2 scale, SpriteEffects effects)
    {
        blend = Unblended(blend, texture, color);
        // Clear margins leave the pixels under them as they were, yet a software GL driver blends every one.
        if ((blend is BlendKind.Alpha or BlendKind.Additive) && TextureCache.Facts(texture) is { } facts
            && !facts.Trim(texture.Width, texture.Height, effects, ref source, ref origin))
        {
            return;
        }
        _quads.Add(new SpriteQuad(blend, texture, position, source, color, rotation, origin, scale, effects));
    }

    public void Draw(BlendKind blend, Texture2D texture, Rectangle destination, Color color) =>
        _quads.Add(new SpriteQuad(Unblended(blend, texture, color), texture, destination, color));

    /// <summary>
    /// An opaque texture with an opaque tint sets every pixel it covers: the same pixels without reading what is
    /// under them (a software GL driver's cheaper fill; ground tiles, the ad banner).
    /// </summary>
    private static BlendKind Unblended(BlendKind blend, Texture2D texture, Color color) =>
        blend == BlendKind.Alpha && color.A == 255 && TextureCache.IsOpaque(texture) ? BlendKind.Opaque : blend;

    /// <summary>An opaque upright rectangle coloured from the top down through <paramref name="mid"/> halfway (see <see cref="BlendKind.Gradient"/>).</summary>
    public void DrawGradient(Vector2 topLeft, Vector2 size, Color top, Color mid, Color bottom) =>
        _quads.Add(SpriteQuad.Gradient(topLeft, size, top, mid, bottom));

    /// <summary>A text renderer that adds glyphs to the list with this blend.</summary>
    public IFontStashRenderer Text(BlendKind blend)
    {
        _font.Blend = blend;
        return _font;
    }

    /// <summary>Gives the list of pending draws away and starts an empty one (the caller's old list, cleared).</summary>
    public List<SpriteQuad> Swap(List<SpriteQuad> empty)
    {
        var taken = _quads;
        empty.Clear();
        _quads = empty;
        return taken;
    }

    /// <summary>Draws what is pending into the current target and viewport (before a target or viewport change).</summary>
    public void End()
    {
        Draw(_quads, 0, null, false);
        _quads.Clear();
    }

    /// <summary>
    /// Draws a list from <paramref name="first"/> on into the current target; with <paramref name="clip"/> only
    /// inside that rectangle of the view (draws wholly outside it are left out). <paramref name="upsideDown"/>
    /// draws into a render target the way up the back buffer is, so that every edge pixel comes out as it would
    /// on the screen (the rasteriser breaks ties by the target's own up and down); such a picture is copied to
    /// the screen flipped.
    /// </summary>
    public void Draw(List<SpriteQuad> quads, int first, Rectangle? clip, bool upsideDown)
    {
        var span = CollectionsMarshal.AsSpan(quads);
        var viewport = _device.Viewport;
        if (clip.HasValue)
        {
            var c = clip.Value;
            // The scissor is in the target's pixels, not the viewport's.
            _device.ScissorRectangle = upsideDown
                ? new Rectangle(viewport.X + c.X, viewport.Y + viewport.Height - c.Bottom, c.Width, c.Height)
                : new Rectangle(viewport.X + c.X, viewport.Y + c.Y, c.Width, c.Height);
        }
        var transform = upsideDown ? Matrix.CreateScale(1f, -1f, 1f) * Matrix.CreateTranslation(0f, viewport.Height, 0f) : Matrix.Identity;
        var kind = BlendKind.Alpha;
        for (int i = first; i < span.Length; i++)
        {
            ref readonly var q = ref span[i];
            if (clip.HasValue && !q.Bounds().Intersects(clip.Value)) continue;
            if (q.Blend == BlendKind.Gradient)
            {
                EndSprites();
                DrawGradient(q, clip.HasValue, transform, viewport);
                continue;
            }
            if (!_spritesOpen || q.Blend != kind)
            {
                EndSprites();
                Begin(q.Blend, clip.HasValue, transform);
                kind = q.Blend;
            }
            if (q.HasDestination) Sprites.Draw(q.Texture, q.Destination, q.Color);
            else if (q.HasSource) Sprites.Draw(q.Texture, q.Position, q.Source, q.Color, q.Rotation, q.Origin, q.Scale, q.Effects, 0f);
            else Sprites.Draw(q.Texture, q.Position, null, q.Color, q.Rotation, q.Origin, q.Scale, q.Effects, 0f);
        }
        EndSprites();
    }

    private void DrawGradient(in SpriteQuad q, bool clipped, Matrix transform, Viewport viewport)
    {
        float left = q.Position.X, right = q.Position.X + q.Scale.X;
        float top = q.Position.Y, mid = q.Position.Y + q.Scale.Y * 0.5f, bottom = q.Position.Y + q.Scale.Y;
        _gradientStrip[0] = new VertexPositionColor(new Vector3(left, top, 0f), q.Color);
        _gradientStrip[1] = new VertexPositionColor(new Vector3(right, top, 0f), q.Color);
        _gradientStrip[2] = new VertexPositionColor(new Vector3(left, mid, 0f), q.MidColor);
        _gradientStrip[3] = new VertexPositionColor(new Vector3(right, mid, 0f), q.MidColor);
        _gradientStrip[4] = new VertexPositionColor(new Vector3(left, bottom, 0f), q.BottomColor);
        _gradientStrip[5] = new VertexPositionColor(new Vector3(right, bottom, 0f), q.BottomColor);
        // The sprite batch's own projection, so that both fill the same pixels.
        _gradientEffect.World = transform;
        _gradientEffect.Projection = Matrix.CreateOrthographicOffCenter(0f, viewport.Width, viewport.Height, 0f, 0f, -1f);
        _device.BlendState = BlendState.Opaque;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = clipped ? NoCullingClipped : NoCulling;
        _gradientEffect.CurrentTechnique.Passes[0].Apply();
        _device.DrawUserPrimitives(PrimitiveType.TriangleStrip, _gradientStrip, 0, 4);
        BatchCount++;
    }

    private void EndSprites()
    {
        if (!_spritesOpen) return;
        _spritesOpen = false;
        Sprites.End();
    }

    private void Begin(BlendKind kind, bool clipped, Matrix transform)
    {
        var blend = kind switch
        {
            BlendKind.Additive => PremultipliedAdditive,
            BlendKind.Opaque or BlendKind.Copy => BlendState.Opaque,
            _ => BlendState.AlphaBlend,
        };
        // A copy maps texels one to one onto pixels, where the nearest texel is the filtered one.
        var sampler = kind == BlendKind.Copy ? SamplerState.PointClamp : SamplerState.LinearClamp;
        Sprites.Begin(SpriteSortMode.Deferred, blend, sampler, DepthStencilState.None, clipped ? NoCullingClipped : NoCulling, null, transform);
        _spritesOpen = true;
        BatchCount++;
    }

    /// <summary>After a failed frame: drops whatever was pending and closes the batch so the next frame starts clean.</summary>
    public void Abandon()
    {
        _quads.Clear();
        if (!_spritesOpen) return;
        _spritesOpen = false;
        try { Sprites.End(); }
        catch (InvalidOperationException) { }
    }

    public void Dispose()
    {
        _quads.Clear();
        _gradientEffect.Dispose();
        Sprites.Dispose();
    }
}
