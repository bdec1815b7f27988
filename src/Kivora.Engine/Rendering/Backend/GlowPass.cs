using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Kivora.Engine.Rendering.Backend;

/// <summary>
/// The camera's glow: the world is drawn into an off-screen picture, which is halved three times (each halving
/// averages 2 × 2 pixels, so the eighth-size copy is a soft blur) and the blur is added back over the picture,
/// so light parts bloom. The full-size picture is the frame cache's own target, lent for the frame (a glowing
/// frame keeps no picture); the smaller targets are made once per viewport size.
/// </summary>
public sealed class GlowPass : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly FrameCache _pictures;
    private RenderTarget2D _scene, _half, _quarter, _eighth;

    public GlowPass(GraphicsDevice device, FrameCache pictures)
    {
        _device = device;
        _pictures = pictures;
    }

    /// <summary>Directs drawing into the off-screen picture, cleared to the background colour.</summary>
    public void Begin(int width, int height, Color background)
    {
        Ensure(width, height);
        _scene = _pictures.Lend(width, height);
        _device.SetRenderTarget(_scene);
        _device.Clear(background);
    }

    /// <summary>Makes the blurred copies; call once the world is drawn.</summary>
    public void Blur(RenderBatch batch)
    {
        Copy(batch, _scene, _half);
        Copy(batch, _half, _quarter);
        Copy(batch, _quarter, _eighth);
    }

    /// <summary>Draws the picture and its glow into the current target's viewport.</summary>
    public void Compose(RenderBatch batch, GlowEffect glow, int width, int height)
    {
        var full = new Rectangle(0, 0, width, height);
        batch.Draw(BlendKind.Copy, _scene, full, Color.White);
        float k = Math.Clamp(glow.intensity, 0f, 4f);
        var tint = glow.tint;
        var wide = new Color((int)(tint.R * k * 0.35f), (int)(tint.G * k * 0.35f), (int)(tint.B * k * 0.35f), 0);
        var near = new Color((int)(tint.R * k * 0.2f), (int)(tint.G * k * 0.2f), (int)(tint.B * k * 0.2f), 0);
        batch.Draw(BlendKind.Additive, _eighth, full, wide);
        batch.Draw(BlendKind.Additive, _quarter, full, near);
        _scene = null;
    }

    private void Copy(RenderBatch batch, RenderTarget2D from, RenderTarget2D to)
    {
        batch.End();
        _device.SetRenderTarget(to);
        batch.Draw(BlendKind.Opaque, from, new Rectangle(0, 0, to.Width, to.Height), Color.White);
        batch.End();
    }

    private void Ensure(int width, int height)
    {
        if (_half != null && _half.Width == Half(width) && _half.Height == Half(height)) return;
        Dispose();
        _half = Target(width / 2, height / 2);
        _quarter = Target(width / 4, height / 4);
        _eighth = Target(width / 8, height / 8);
    }

    private static int Half(int size) => Math.Max(1, size / 2);

    private RenderTarget2D Target(int w, int h) =>
        new(_device, Math.Max(1, w), Math.Max(1, h), false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.DiscardContents);

    public void Dispose()
    {
        _half?.Dispose();
        _quarter?.Dispose();
        _eighth?.Dispose();
        _scene = _half = _quarter = _eighth = null;
    }
}
