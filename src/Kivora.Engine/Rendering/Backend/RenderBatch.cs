using Microsoft.Xna.Framework.Graphics;

namespace Kivora.Engine.Rendering.Backend;

/// <summary>
/// One sprite batch for the whole frame: a new Begin only when the blend changes, so a frame costs as many
/// batches as it has runs of one blend mode.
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

    private bool _open;
    private BlendKind _kind;

    public RenderBatch(GraphicsDevice device) => Sprites = new SpriteBatch(device);

    public SpriteBatch Sprites { get; }

    /// <summary>Begins counted since the last <see cref="ResetStats"/>.</summary>
    public int BatchCount { get; private set; }

    public void ResetStats() => BatchCount = 0;

    /// <summary>Makes sure the batch is open with this blend; ends the previous run when it differs.</summary>
    public SpriteBatch Use(BlendKind kind)
    {
        if (_open && kind == _kind) return Sprites;
        End();
        var blend = kind switch
        {
            BlendKind.Additive => PremultipliedAdditive,
            BlendKind.Opaque => BlendState.Opaque,
            _ => BlendState.AlphaBlend,
        };
        Sprites.Begin(SpriteSortMode.Deferred, blend, SamplerState.LinearClamp, DepthStencilState.None, NoCulling);
        _open = true;
        _kind = kind;
        BatchCount++;
        return Sprites;
    }

    /// <summary>Flushes what is queued (before a render target or viewport change).</summary>
    public void End()
    {
        if (!_open) return;
        Sprites.End();
        _open = false;
    }

    /// <summary>After a failed frame: closes whatever was open so the next frame starts clean.</summary>
    public void Abandon()
    {
        if (!_open) return;
        _open = false;
        try { Sprites.End(); }
        catch (InvalidOperationException) { }
    }

    public void Dispose()
    {
        _open = false;
        Sprites.Dispose();
    }
}
