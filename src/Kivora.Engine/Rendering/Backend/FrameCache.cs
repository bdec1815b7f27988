using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Kivora.Engine.Rendering.Backend;

/// <summary>
/// Keeps the last frame's picture and draw list, so that a frame much like the last (a menu with one bird
/// flapping) is drawn again only inside the box where its draws differ, and the picture is copied to the screen.
/// A frame where most of the view changes (the world scrolling) is drawn straight to the screen, as without it.
/// A software GL driver fills every pixel of every layer on the CPU; this keeps a still screen's cost to one copy.
/// </summary>
public sealed class FrameCache : IDisposable
{
    /// <summary>Above this share of the view changed, the frame is drawn straight to the screen.</summary>
    public const float MostChanged = 0.5f;

    private readonly GraphicsDevice _device;
    private RenderTarget2D _picture;
    private List<SpriteQuad> _last = new(1024);
    private List<SpriteQuad> _spare = new(1024);
    private bool _lastKnown, _pictureValid;
    private int _lastContent;

    public FrameCache(GraphicsDevice device) => _device = device;

    /// <summary>Pixels drawn again into the kept picture in the last frame (0 when drawn straight or unchanged).</summary>
    public long LastRedrawnPixels { get; private set; }

    /// <summary>Whether the last frame came from the kept picture.</summary>
    public bool LastFromPicture { get; private set; }

    /// <summary>
    /// Draws the batch's pending draws, which begin with an opaque quad over the whole view, into the back buffer's
    /// <paramref name="viewport"/>. <paramref name="content"/> changes whenever a texture's pixels changed, which
    /// the draw lists cannot show. With <paramref name="clearColor"/> the screen is cleared to that colour and the
    /// first quad is left out when drawing straight (the clear is cheaper and gives the same pixels).
    /// </summary>
    public void Draw(RenderBatch batch, Viewport viewport, int content, Color clearColor, bool clearIsFirstQuad)
    {
        var frame = batch.Swap(_spare);
        int w = viewport.Width, h = viewport.Height;
        long area = (long)w * h;
        var full = new Rectangle(0, 0, w, h);
        bool sized = _picture != null && _picture.Width == w && _picture.Height == h;
        var changed = _lastKnown && content == _lastContent && sized ? FrameDiff.Changed(_last, frame, w, h, (long)(area * MostChanged)) : full;
        if (!_lastKnown || content != _lastContent || (sized && (long)changed.Width * changed.Height > area * MostChanged))
        {
            DrawStraight(batch, frame, viewport, clearColor, clearIsFirstQuad);
        }
        else
        {
            if (!sized) MakePicture(w, h);
            _device.SetRenderTarget(_picture);
            _device.Viewport = new Viewport(0, 0, w, h);
            if (!_pictureValid)
            {
                batch.Draw(frame, 0, null, true);
                LastRedrawnPixels = area;
                _pictureValid = true;
            }
            else if (changed.Width > 0 && changed.Height > 0)
            {
                batch.Draw(frame, 0, changed, true);
                LastRedrawnPixels = (long)changed.Width * changed.Height;
            }
            else
            {
                LastRedrawnPixels = 0;
            }
            ToScreen(viewport);
            batch.Draw(BlendKind.Copy, _picture, Vector2.Zero, null, Color.White, 0f, Vector2.Zero, Vector2.One, SpriteEffects.FlipVertically);
            batch.End();
            LastFromPicture = true;
        }
        _spare = _last;
        _last = frame;
        _lastKnown = true;
        _lastContent = content;
    }

    /// <summary>The next frame is drawn straight and compared with nothing (after a frame drawn another way).</summary>
    public void Forget()
    {
        _last.Clear();
        _lastKnown = false;
        _pictureValid = false;
    }

    private void DrawStraight(RenderBatch batch, List<SpriteQuad> frame, Viewport viewport, Color clearColor, bool clearIsFirstQuad)
    {
        _device.SetRenderTarget(null);
        var pp = _device.PresentationParameters;
        _device.Viewport = new Viewport(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        _device.Clear(clearColor);
        _device.Viewport = viewport;
        batch.Draw(frame, clearIsFirstQuad ? 1 : 0, null, false);
        _pictureValid = false;
        LastRedrawnPixels = 0;
        LastFromPicture = false;
    }

    private void ToScreen(Viewport viewport)
    {
        _device.SetRenderTarget(null);
        var pp = _device.PresentationParameters;
        _device.Viewport = new Viewport(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        _device.Clear(Color.Black);
        _device.Viewport = viewport;
    }

    private void MakePicture(int w, int h)
    {
        _picture?.Dispose();
        _picture = new RenderTarget2D(_device, w, h, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        _pictureValid = false;
    }

    public void Dispose()
    {
        _picture?.Dispose();
        _picture = null;
        _pictureValid = false;
    }
}
