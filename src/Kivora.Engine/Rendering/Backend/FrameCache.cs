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
    /// <summary>Above this share of the view changed since the last frame, the frame is drawn straight to the screen.</summary>
    public const float MostChanged = 0.5f;

    /// <summary>Up to one part in this many of the view may be drawn again over the picture before it is made anew.</summary>
    public const int KeptOverdrawShare = 8;

    private readonly GraphicsDevice _device;
    private RenderTarget2D _picture;
    private List<SpriteQuad> _last = new(1024);
    private List<SpriteQuad> _spare = new(1024);
    private readonly List<SpriteQuad> _pictured = new(1024);
    private bool _lastKnown, _pictureValid;
    private int _lastContent;

    public FrameCache(GraphicsDevice device) => _device = device;

    /// <summary>Pixels drawn again over the kept picture in the last frame (0 when drawn straight or unchanged).</summary>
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
        // Draws under one that sets every pixel of the view are never seen.
        int cover = LastCovering(frame, w, h);
        long area = (long)w * h, most = (long)(area * MostChanged);
        bool known = _lastKnown && content == _lastContent;
        bool sized = _picture != null && _picture.Width == w && _picture.Height == h;
        // What differs from the picture is drawn over its copy on the screen, so that a frame costs one pass
        // of the GL driver; once that grows past a share of the view the picture itself is brought up to date.
        var fromPicture = known && sized && _pictureValid ? FrameDiff.Changed(_pictured, frame, w, h, area / KeptOverdrawShare) : Rectangle.Empty;
        bool pictureFits = known && sized && _pictureValid && (long)fromPicture.Width * fromPicture.Height <= area / KeptOverdrawShare;
        if (pictureFits)
        {
            ToScreen(viewport);
            CopyPicture(batch);
            if (fromPicture.Width > 0 && fromPicture.Height > 0) batch.Draw(frame, Math.Max(cover, 0), fromPicture, false);
            LastRedrawnPixels = (long)fromPicture.Width * fromPicture.Height;
            LastFromPicture = true;
        }
        else if (known && Area(FrameDiff.Changed(_last, frame, w, h, most)) <= most)
        {
            // Much like the last frame: a still screen, or one that has settled; its picture is drawn anew.
            if (!sized) MakePicture(w, h);
            _device.SetRenderTarget(_picture);
            _device.Viewport = new Viewport(0, 0, w, h);
            batch.Draw(frame, Math.Max(cover, 0), null, true);
            _pictured.Clear();
            _pictured.AddRange(frame);
            _pictureValid = true;
            ToScreen(viewport);
            CopyPicture(batch);
            LastRedrawnPixels = area;
            LastFromPicture = true;
        }
        else
        {
            DrawStraight(batch, frame, cover, viewport, clearColor, clearIsFirstQuad);
        }
        _spare = _last;
        _last = frame;
        _lastKnown = true;
        _lastContent = content;
    }

    private static long Area(Rectangle r) => (long)r.Width * r.Height;

    private void CopyPicture(RenderBatch batch)
    {
        batch.Draw(BlendKind.Copy, _picture, Vector2.Zero, null, Color.White, 0f, Vector2.Zero, Vector2.One, SpriteEffects.FlipVertically);
        batch.End();
    }

    /// <summary>
    /// The picture's render target, made at this size if it is not, for another pass to draw a frame of its own into
    /// (the glow's off-screen world): one full-size target serves both, as a frame uses one or the other. The kept
    /// picture is lost with it, so the next frame is drawn straight.
    /// </summary>
    public RenderTarget2D Lend(int width, int height)
    {
        if (_picture == null || _picture.IsDisposed || _picture.Width != width || _picture.Height != height) MakePicture(width, height);
        Forget();
        return _picture;
    }

    /// <summary>The next frame is drawn straight and compared with nothing (after a frame drawn another way).</summary>
    public void Forget()
    {
        _last.Clear();
        _pictured.Clear();
        _lastKnown = false;
        _pictureValid = false;
    }

    /// <summary>The last draw that sets every pixel of the view, or -1.</summary>
    public static int LastCovering(List<SpriteQuad> frame, int width, int height)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(frame);
        for (int i = span.Length - 1; i >= 0; i--)
        {
            if (span[i].Covers(width, height)) return i;
        }
        return -1;
    }

    private void DrawStraight(RenderBatch batch, List<SpriteQuad> frame, int cover, Viewport viewport, Color clearColor, bool clearIsFirstQuad)
    {
        _device.SetRenderTarget(null);
        var pp = _device.PresentationParameters;
        // Where a draw sets the whole back buffer, a clear under it would be filled for nothing.
        if (cover < 0 || !FillsBackBuffer(viewport))
        {
            _device.Viewport = new Viewport(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
            _device.Clear(clearColor);
        }
        _device.Viewport = viewport;
        batch.Draw(frame, cover >= 0 ? cover : clearIsFirstQuad ? 1 : 0, null, false);
        _pictureValid = false;
        LastRedrawnPixels = 0;
        LastFromPicture = false;
    }

    private void ToScreen(Viewport viewport)
    {
        _device.SetRenderTarget(null);
        var pp = _device.PresentationParameters;
        // The copy covers the view; only letterbox bars beside it need the clear.
        if (FillsBackBuffer(viewport)) return;
        _device.Viewport = new Viewport(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        _device.Clear(Color.Black);
        _device.Viewport = viewport;
    }

    private bool FillsBackBuffer(Viewport viewport)
    {
        var pp = _device.PresentationParameters;
        return viewport.X == 0 && viewport.Y == 0 && viewport.Width == pp.BackBufferWidth && viewport.Height == pp.BackBufferHeight;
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
        _pictured.Clear();
    }
}
