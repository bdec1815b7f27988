using Kivora.Engine.Core;
using Kivora.Engine.UI;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Kivora.Engine.Rendering.Backend;

/// <summary>
/// Draws one frame of an engine into the back buffer. The whole back buffer is cleared black (the letterbox
/// bars); the main camera's viewport shows its background, the world renderers in (sorting order, hierarchy
/// order), its glow when switched on, and then every active canvas in ascending sorting order over the same
/// viewport. Steady-state frames allocate nothing: lists are kept and sorted in place.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly RenderBatch _batch;
    private readonly BuiltInTextures _builtIn;
    private readonly GradientCache _gradients;
    private readonly FontRenderer _fonts;
    private readonly WorldPass _world;
    private readonly CanvasPass _canvasPass;
    private readonly GlowPass _glow;
    private readonly FrameCache _cache;

    private readonly List<GameObject> _roots = new(128);
    private readonly List<Renderer> _scratch = new(8);
    private readonly List<RenderItem> _items = new(1024);
    private readonly List<Canvas> _canvases = new(8);
    private int _hierarchyIndex;
    private bool _glowBroken;

    /// <summary>Uses a bold sans TrueType font from the system, or the built-in pixel font when there is none.</summary>
    public SceneRenderer(GraphicsDevice device) : this(device, FontLocator.Find()) { }

    /// <param name="ttfPath">A TrueType font file, or null for the built-in pixel font.</param>
    public SceneRenderer(GraphicsDevice device, string ttfPath)
    {
        _device = device ?? throw new ArgumentNullException(nameof(device));
        _batch = new RenderBatch(device);
        Textures = new TextureCache(device);
        _builtIn = new BuiltInTextures(device);
        _gradients = new GradientCache(device);
        _fonts = new FontRenderer(device, ttfPath);
        _world = new WorldPass(_batch, Textures, _builtIn, _gradients, _fonts);
        _canvasPass = new CanvasPass(_batch, Textures, _builtIn, _fonts);
        _cache = new FrameCache(device);
        _glow = new GlowPass(device, _cache);
    }

    public TextureCache Textures { get; }

    /// <summary>The TrueType font in use, or null when text uses the pixel font.</summary>
    public string FontPath => _fonts.FontPath;

    /// <summary>Sprite batches begun in the last frame (one per run of a blend mode).</summary>
    public int LastBatchCount { get; private set; }

    /// <summary>World renderers considered in the last frame (before culling).</summary>
    public int LastRendererCount { get; private set; }

    /// <summary>Widgets drawn in the last frame.</summary>
    public int LastWidgetCount { get; private set; }

    /// <summary>Whether the last frame was copied from the kept picture of the frame before, redrawn only where it changed.</summary>
    public bool LastFromKeptPicture => _cache.LastFromPicture;

    /// <summary>Pixels of the kept picture drawn again in the last frame.</summary>
    public long LastRedrawnPixels => _cache.LastRedrawnPixels;

    /// <summary>The back-buffer pixels (top-left origin) of the main camera's viewport.</summary>
    public static Rectangle ViewportPixels(ViewportRect rect, int backBufferWidth, int backBufferHeight)
    {
        // The engine's rectangle has its origin at the bottom left; the device's at the top left.
        // A rectangle reaching off the screen is cut to the part on it.
        int left = (int)MathF.Round(rect.X * backBufferWidth);
        int right = (int)MathF.Round((rect.X + rect.Width) * backBufferWidth);
        int top = (int)MathF.Round((1f - rect.Y - rect.Height) * backBufferHeight);
        int bottom = (int)MathF.Round((1f - rect.Y) * backBufferHeight);
        left = Math.Clamp(left, 0, backBufferWidth - 1);
        top = Math.Clamp(top, 0, backBufferHeight - 1);
        right = Math.Clamp(right, left + 1, backBufferWidth);
        bottom = Math.Clamp(bottom, top + 1, backBufferHeight);
        int x = left, y = top, w = right - left, h = bottom - top;
        return new Rectangle(x, y, w, h);
    }

    public void Draw(GameEngine engine)
    {
        if (engine == null) return;
        try
        {
            DrawFrame(engine);
        }
        catch
        {
            // Leave the device drawable for the next frame; the caller reports the failure.
            _batch.Abandon();
            _device.SetRenderTarget(null);
            throw;
        }
    }

    private void DrawFrame(GameEngine engine)
    {
        engine.MakeCurrent();
        _batch.ResetStats();
        _canvasPass.ResetStats();
        Collect(engine);

        var pp = _device.PresentationParameters;
        int bw = pp.BackBufferWidth, bh = pp.BackBufferHeight;
        var camera = Camera.main;
        var area = ViewportPixels(camera != null ? camera.rect : new ViewportRect(0f, 0f, 1f, 1f), bw, bh);
        var viewport = new Viewport(area.X, area.Y, area.Width, area.Height);

        var glow = camera?.GetComponent<GlowEffect>();
        bool glowing = camera != null && !_glowBroken && glow != null && glow.isActiveAndEnabled && glow.intensity > 0f;
        if (glowing) glowing = DrawWorldOffscreen(camera, area.Width, area.Height);

        if (glowing)
        {
            // The glow drew into the kept picture's target: the cache starts again from the next frame.
            _device.SetRenderTarget(null);
            _device.Viewport = new Viewport(0, 0, bw, bh);
            _device.Clear(Color.Black);
            _device.Viewport = viewport;
            _glow.Compose(_batch, glow, area.Width, area.Height);
            for (int i = 0; i < _canvases.Count; i++) _canvasPass.Draw(_canvases[i], area.Width, area.Height);
            _batch.End();
        }
        else
        {
            // The view's background first, as an opaque quad, so that a frame redrawn inside a box is whole there.
            var background = camera != null ? OverBlack(camera.backgroundColor) : Color.Black;
            _batch.Draw(BlendKind.Opaque, _builtIn.Pixel, new Rectangle(0, 0, area.Width, area.Height), background);
            if (camera != null)
                _world.Draw(_items, new WorldView(camera.Transform.Position, camera.orthographicSize, area.Width, area.Height));
            for (int i = 0; i < _canvases.Count; i++) _canvasPass.Draw(_canvases[i], area.Width, area.Height);
            // Where the picture fills the back buffer, the background is the clear itself: a software GL driver
            // fills a drawn quad pixel by pixel, but a clear almost for free.
            bool clearIsBackground = camera == null || (area.Width == bw && area.Height == bh);
            _cache.Draw(_batch, viewport, Textures.UploadCount + _gradients.FillCount, clearIsBackground ? background : Color.Black, clearIsBackground);
        }
        _device.Viewport = new Viewport(0, 0, bw, bh);

        LastBatchCount = _batch.BatchCount;
        LastRendererCount = _items.Count;
        LastWidgetCount = _canvasPass.WidgetCount;
    }

    /// <summary>The colour a background quad of <paramref name="color"/> leaves on black.</summary>
    private static Color OverBlack(Color color)
    {
        var c = TextureCache.Premultiplied(color);
        return new Color(c.R, c.G, c.B, (byte)255);
    }

    private bool DrawWorldOffscreen(Camera camera, int width, int height)
    {
        try
        {
            _glow.Begin(width, height, TextureCache.Premultiplied(camera.backgroundColor));
        }
        catch (Exception e)
        {
            // No render targets on this device: draw without the glow from now on.
            Log.Warn("glow switched off: render targets unavailable (" + e.Message + ")");
            _glowBroken = true;
            _device.SetRenderTarget(null);
            return false;
        }
        var view = new WorldView(camera.Transform.Position, camera.orthographicSize, width, height);
        _world.Draw(_items, view);
        _glow.Blur(_batch);
        return true;
    }

    private void Collect(GameEngine engine)
    {
        _items.Clear();
        _canvases.Clear();
        _hierarchyIndex = 0;
        _roots.Clear();
        engine.SceneManager.ActiveScene?.GetRootObjects(_roots);
        for (int i = 0; i < _roots.Count; i++) Visit(_roots[i]);
        var persistent = engine.Queries.PersistentRoots;
        for (int i = 0; i < persistent.Count; i++) Visit(persistent[i]);
        _items.Sort(RenderItem.DrawOrder);
        SortCanvases();
    }

    private void Visit(GameObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var canvas = obj.GetComponent<Canvas>();
        if (canvas != null)
        {
            // A canvas draws its own subtree after the world.
            if (canvas.enabled) _canvases.Add(canvas);
            return;
        }
        obj.GetComponents(_scratch);
        for (int i = 0; i < _scratch.Count; i++)
        {
            var r = _scratch[i];
            if (r.enabled) _items.Add(new RenderItem(r, r.sortingOrder, _hierarchyIndex++));
        }
        _scratch.Clear();
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i).GameObject);
    }

    private void SortCanvases()
    {
        // Insertion sort: stable (equal orders keep hierarchy order) and there are only a few canvases.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].sortingOrder > c.sortingOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    public void Dispose()
    {
        _cache.Dispose();
        _glow.Dispose();
        _fonts.Dispose();
        _builtIn.Dispose();
        _batch.Dispose();
    }
}
