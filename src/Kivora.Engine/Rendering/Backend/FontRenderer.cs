using System.Text;
using FontStashSharp;
using Kivora.Engine.Core;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Kivora.Engine.Rendering.Backend;

/// <summary>
/// Lays out and draws text blocks: a TrueType font through FontStashSharp when one loads, else the built-in
/// pixel font. Sizes are rasterised at a few fixed sizes and scaled, so the glyph atlas stays small however
/// many sizes the game asks for. Drawing allocates nothing once the glyphs are cached.
/// </summary>
public sealed class FontRenderer : IDisposable
{
    private static readonly int[] RasterSizes = { 16, 24, 32, 48, 64, 96, 128 };

    private static readonly Vector2[] OutlineOffsets =
    {
        new(-1, -1), new(0, -1), new(1, -1), new(-1, 0), new(1, 0), new(-1, 1), new(0, 1), new(1, 1),
    };

    private readonly FontSystem _fonts;
    private readonly DynamicSpriteFont[] _bySize = new DynamicSpriteFont[RasterSizes.Length];
    private readonly FallbackPixelFont _pixel;
    private readonly StringBuilder _line = new(256);
    private readonly float _lineHeightPerEm = 1.17f;
    private bool _ttfFailed;

    public FontRenderer(GraphicsDevice device, string ttfPath)
    {
        _pixel = new FallbackPixelFont(device);
        if (ttfPath == null)
        {
            Log.Warn("no TrueType font; text uses the built-in pixel font");
            return;
        }
        try
        {
            var (fonts, lineHeightPerEm) = TakePrepared(ttfPath) ?? Load(ttfPath);
            _lineHeightPerEm = lineHeightPerEm;
            _fonts = fonts;
            FontPath = ttfPath;
        }
        catch (Exception e)
        {
            Log.Warn("font '" + ttfPath + "' could not be loaded (" + e.Message + "); text uses the built-in pixel font");
        }
    }

    private static volatile string _preparedPath;
    private static volatile Task<(FontSystem, float)> _prepared;

    /// <summary>
    /// Reads and opens a font file on a worker thread (a window's start does it while the window opens); the next
    /// renderer made for the same file takes it. Nothing of it touches the graphics device.
    /// </summary>
    public static void Prepare(string ttfPath)
    {
        if (ttfPath == null || _prepared != null) return;
        _preparedPath = ttfPath;
        _prepared = Task.Run(() => Load(ttfPath));
    }

    private static (FontSystem, float)? TakePrepared(string ttfPath)
    {
        var prepared = _prepared;
        if (prepared == null || _preparedPath != ttfPath) return null;
        _prepared = null;
        return prepared.GetAwaiter().GetResult(); // a failure surfaces here, as a load in place would
    }

    private static (FontSystem, float) Load(string ttfPath)
    {
        // Glyph pages of 512 × 512 (1 MB each) made as text needs them, instead of one 4 MB page: the game's texts
        // fill little more than one.
        var fonts = new FontSystem(new FontSystemSettings { TextureWidth = 512, TextureHeight = 512 });
        fonts.AddFont(File.ReadAllBytes(ttfPath));
        var probe = fonts.GetFont(RasterSizes[^1]);
        probe.MeasureString("Kivora");
        return (fonts, probe.LineHeight / (float)RasterSizes[^1]);
    }

    /// <summary>The TrueType file in use, or null for the pixel font.</summary>
    public string FontPath { get; private set; }

    public bool UsesPixelFont => _fonts == null || _ttfFailed;

    public float LineHeight(float emPixels) => UsesPixelFont ? _pixel.LineHeight(emPixels) : emPixels * _lineHeightPerEm;

    /// <summary>Em size that gives this line height (text meshes are sized by line height).</summary>
    public float EmForLineHeight(float lineHeightPixels) => lineHeightPixels * EmPerLinePixel;

    private float EmPerLinePixel => UsesPixelFont ? 1f / _pixel.LineHeight(1f) : 1f / _lineHeightPerEm;

    public float MeasureWidth(string text, int start, int length, float emPixels)
    {
        if (length <= 0) return 0f;
        if (UsesPixelFont) return _pixel.MeasureWidth(text, start, length, emPixels);
        var font = FontFor(emPixels, out float scale);
        _line.Clear().Append(text, start, length);
        try { return font.MeasureString(_line).X * scale; }
        catch (Exception e) { return FallBack(e, text, start, length, emPixels); }
    }

    private float FallBack(Exception e, string text, int start, int length, float emPixels)
    {
        Log.Warn("TrueType text failed (" + e.Message + "); switching to the built-in pixel font");
        _ttfFailed = true;
        return _pixel.MeasureWidth(text, start, length, emPixels);
    }

    private void DrawLine(RenderBatch batch, BlendKind blend, string text, int start, int length, Vector2 topLeft, float emPixels, Color color)
    {
        if (UsesPixelFont)
        {
            _pixel.Draw(batch, blend, text, start, length, topLeft, emPixels, color);
            return;
        }
        var font = FontFor(emPixels, out float scale);
        _line.Clear().Append(text, start, length);
        try { font.DrawText(batch.Text(blend), _line, topLeft, color, 0f, Vector2.Zero, new Vector2(scale)); }
        catch (Exception e) { FallBack(e, text, start, length, emPixels); }
    }

    private DynamicSpriteFont FontFor(float emPixels, out float scale)
    {
        int i = 0;
        while (i < RasterSizes.Length - 1 && RasterSizes[i] < emPixels) i++;
        var font = _bySize[i] ??= _fonts.GetFont(RasterSizes[i]);
        scale = emPixels / RasterSizes[i];
        return font;
    }

    /// <summary>
    /// Draws text inside a pixel box, aligned by <paramref name="anchor"/>. With <paramref name="shrinkToWidth"/>
    /// a line wider than the box scales the whole block down to fit. A zero-size box aligns around its point.
    /// Colours are premultiplied.
    /// </summary>
    public void DrawBlock(RenderBatch batch, BlendKind blend, string text, float boxX, float boxY, float boxWidth, float boxHeight,
        float emPixels, TextAnchor anchor, Color color, Color outline, bool shrinkToWidth)
    {
        if (string.IsNullOrEmpty(text) || emPixels < 1f) return;
        int lines = 1;
        float widest = 0f;
        int lineStart = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            widest = Math.Max(widest, MeasureWidth(text, lineStart, i - lineStart, emPixels));
            if (i < text.Length) lines++;
            lineStart = i + 1;
        }
        if (shrinkToWidth && boxWidth > 0f && widest > boxWidth)
        {
            float k = boxWidth / widest;
            emPixels *= k;
            widest = boxWidth;
            if (emPixels < 1f) return;
        }

        float lineHeight = LineHeight(emPixels);
        float blockHeight = lines * lineHeight;
        int column = (int)anchor % 3, row = (int)anchor / 3;   // 0 left/upper, 1 centre/middle, 2 right/lower
        float y = row == 0 ? boxY : row == 1 ? boxY + (boxHeight - blockHeight) * 0.5f : boxY + boxHeight - blockHeight;
        float outlineWidth = Math.Max(1f, MathF.Round(emPixels / 18f));

        lineStart = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            int length = i - lineStart;
            float w = column == 0 ? 0f : MeasureWidth(text, lineStart, length, emPixels);
            float x = column == 0 ? boxX : column == 1 ? boxX + (boxWidth - w) * 0.5f : boxX + boxWidth - w;
            var at = new Vector2(MathF.Round(x), MathF.Round(y));
            if (outline.A > 0)
            {
                for (int o = 0; o < OutlineOffsets.Length; o++)
                    DrawLine(batch, blend, text, lineStart, length, at + OutlineOffsets[o] * outlineWidth, emPixels, outline);
            }

            DrawLine(batch, blend, text, lineStart, length, at, emPixels, color);
            y += lineHeight;
            lineStart = i + 1;
        }
    }

    public void Dispose()
    {
        _fonts?.Dispose();
        _pixel.Dispose();
    }
}
