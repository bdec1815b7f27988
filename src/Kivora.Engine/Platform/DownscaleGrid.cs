using System.Buffers;
using Kivora.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Kivora.Engine.Platform;

/// <summary>
/// Shrinks a picture while its pixels are read, in any order, into a texture no side of which is over a limit:
/// each target pixel is the mean of the source pixels over it, weighted by their alpha so that clear pixels do not
/// darken the edges. Memory is the target's size, whatever the source's; the sums come from a small pool of their
/// own and go back when the texture is made, so a catalogue of icons does not leave a trail of large arrays behind.
/// </summary>
public sealed class DownscaleGrid
{
    // Four sums per target pixel, for up to 256 × 256 pixels; a few decodes run at once.
    private static readonly ArrayPool<uint> Sums = ArrayPool<uint>.Create(4 * 256 * 256, 8);

    private readonly int _sourceWidth;
    private readonly int[] _column;
    private readonly int[] _columnCount;
    private readonly int[] _rowCount;
    private uint[] _sums;

    public DownscaleGrid(int sourceWidth, int sourceHeight, int maxSide)
    {
        if (sourceWidth <= 0 || sourceHeight <= 0) throw new ArgumentOutOfRangeException(nameof(sourceWidth), "picture size must be positive");
        float scale = Math.Min(1f, Math.Max(1, maxSide) / (float)Math.Max(sourceWidth, sourceHeight));
        Width = Math.Max(1, (int)MathF.Round(sourceWidth * scale));
        Height = Math.Max(1, (int)MathF.Round(sourceHeight * scale));
        SourceHeight = sourceHeight;
        _sourceWidth = sourceWidth;
        _column = new int[sourceWidth];
        _columnCount = new int[Width];
        _rowCount = new int[Height];
        for (int x = 0; x < sourceWidth; x++)
        {
            _column[x] = (int)((long)x * Width / sourceWidth);
            _columnCount[_column[x]]++;
        }
        for (int y = 0; y < sourceHeight; y++) _rowCount[TargetRow(y)]++;
        _sums = Sums.Rent(4 * Width * Height);
        Array.Clear(_sums, 0, 4 * Width * Height);
    }

    public int Width { get; }
    public int Height { get; }
    public int SourceHeight { get; }

    public int TargetRow(int sourceRow) => (int)((long)sourceRow * Height / SourceHeight);

    /// <summary>One source pixel, straight (not premultiplied) colour.</summary>
    public void Add(int x, int targetRow, byte r, byte g, byte b, byte a)
    {
        if ((uint)x >= (uint)_sourceWidth) return;
        int at = 4 * (targetRow * Width + _column[x]);
        _sums[at] += (uint)(r * a);
        _sums[at + 1] += (uint)(g * a);
        _sums[at + 2] += (uint)(b * a);
        _sums[at + 3] += a;
    }

    /// <summary>The shrunk picture; the grid is spent after it.</summary>
    public Texture ToTexture(string name)
    {
        var texture = new Texture(Width, Height, name);
        var px = texture.Pixels;
        var sums = _sums;
        for (int y = 0, cell = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++, cell++)
            {
                uint a = sums[4 * cell + 3];
                if (a == 0) continue;
                uint count = (uint)(_columnCount[x] * _rowCount[y]);
                px[cell] = new Color((int)((sums[4 * cell] + a / 2) / a), (int)((sums[4 * cell + 1] + a / 2) / a), (int)((sums[4 * cell + 2] + a / 2) / a),
                    (int)((a + count / 2) / count));
            }
        }
        Release();
        texture.MarkChanged();
        return texture;
    }

    /// <summary>Gives the sums back to the pool (a decode that stops early calls this).</summary>
    public void Release()
    {
        if (_sums == null) return;
        Sums.Return(_sums);
        _sums = null;
    }
}
