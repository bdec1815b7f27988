using Kivora.Engine.Core;
using Microsoft.Xna.Framework;

namespace Kivora.Engine.Rendering;

/// <summary>
/// Pixels made by our own code (or decoded from a download), row 0 at the top.
/// The window back end uploads them to the GPU on first use; headless runs never do.
/// A texture made with a painter has no pixels until they are first asked for, and may drop them once the GPU
/// has its copy (<see cref="ReleasePixels"/>): the painter makes the same pixels again whenever they are needed.
/// </summary>
public sealed class Texture
{
    private readonly Func<Color[]> _painter;
    private readonly object _paintGate;
    private Color[] _pixels;
    private Task _painting;

    public Texture(int width, int height, string name = "texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        Width = width;
        Height = height;
        Name = name;
        _pixels = new Color[width * height];
    }

    /// <summary>A texture whose pixels <paramref name="painter"/> makes (width × height of them, the same every time) when first needed.</summary>
    public Texture(int width, int height, string name, Func<Color[]> painter)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        Width = width;
        Height = height;
        Name = name;
        _painter = painter ?? throw new ArgumentNullException(nameof(painter));
        _paintGate = new object();
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Row-major, top row first, non-premultiplied colours; a painted texture paints them here if it has none.</summary>
    public Color[] Pixels => Volatile.Read(ref _pixels) ?? Paint();

    /// <summary>True while the pixels are in memory (always, for a texture without a painter).</summary>
    public bool HasPixels => Volatile.Read(ref _pixels) != null;

    /// <summary>True for a texture whose pixels can be made again, which may therefore drop them.</summary>
    public bool Repaintable => _painter != null;

    /// <summary>Bumped when pixels change so the back end re-uploads them.</summary>
    public int Version { get; private set; }

    /// <summary>The back end's GPU copy; opaque to the engine core.</summary>
    public object GpuHandle { get; set; }
    public int GpuVersion { get; set; } = -1;

    public Color GetPixel(int x, int y) => Pixels[y * Width + x];

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x < (uint)Width && (uint)y < (uint)Height) Pixels[y * Width + x] = c;
    }

    public void MarkChanged() => Version++;

    /// <summary>Starts painting on a worker thread unless the pixels are there or on their way; returns at once.</summary>
    public void PaintInBackground()
    {
        if (_painter == null || HasPixels) return;
        lock (_paintGate)
        {
            // A painter that failed once is not tried again frame after frame: the texture stays blank.
            if (HasPixels || _painting is { IsCompleted: false } || _painting is { IsFaulted: true }) return;
            _painting = Task.Run(Paint);
            _painting.ContinueWith(t => Log.Warn("texture " + Name + " not painted: " + t.Exception?.GetBaseException().Message),
                CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        }
    }

    /// <summary>
    /// Drops the pixels of a repaintable texture (the GPU holds its copy); they are painted again when next asked
    /// for. Changes made with <see cref="SetPixel"/> do not survive this, so only painted textures drop theirs.
    /// </summary>
    public void ReleasePixels()
    {
        if (_painter != null) Volatile.Write(ref _pixels, null);
    }

    private Color[] Paint()
    {
        lock (_paintGate)
        {
            Color[] pixels = _pixels;
            if (pixels != null) return pixels;
            pixels = _painter();
            if (pixels == null || pixels.Length != Width * Height)
                throw new InvalidOperationException("the painter of texture " + Name + " made " + (pixels?.Length ?? 0) + " pixels, not " + Width * Height);
            Volatile.Write(ref _pixels, pixels);
            return pixels;
        }
    }
}
