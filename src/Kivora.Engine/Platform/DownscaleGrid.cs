using Kivora.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Kivora.Engine.Platform;

/// <summary>
/// Shrinks a picture while its pixels are read, in any order, into a texture no side of which is over a limit:
/// each target pixel is the mean of the source pixels over it, weighted by their alpha so that clear pixels do not
/// darken the edges. Memory is the target's size, whatever the source's.
/// </summary>
public sealed class DownscaleGrid
{
    private readonly int _sourceWidth;
    private readonly int[] _column;
    private readonly int[] _columnCount;
    private readonly int[] _rowCount;
    private readonly uint[] _red;
    private readonly uint[] _green;
    private readonly uint[] _blue;
    private readonly uint[] _alpha;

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
        int cells = Width * Height;
        _red = new uint[cells];
        _green = new uint[cells];
        _blue = new uint[cells];
        _alpha = new uint[cells];
    }

    public int Width { get; }
    public int Height { get; }
    public int SourceHeight { get; }

    public int TargetRow(int sourceRow) => (int)((long)sourceRow * Height / SourceHeight);

    /// <summary>One source pixel, straight (not premultiplied) colour.</summary>
    public void Add(int x, int targetRow, byte r, byte g, byte b, byte a)
    {
        if ((uint)x >= (uint)_sourceWidth) return;
        int cell = targetRow * Width + _column[x];
        _red[cell] += (uint)(r * a);
        _green[cell] += (uint)(g * a);
        _blue[cell] += (uint)(b * a);
        _alpha[cell] += a;
    }

    public Texture ToTexture(string name)
    {
        var texture = new Texture(Width, Height, name);
        var px = texture.Pixels;
        for (int y = 0, cell = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++, cell++)
            {
                uint a = _alpha[cell];
                if (a == 0) continue;
                uint count = (uint)(_columnCount[x] * _rowCount[y]);
                px[cell] = new Color((int)((_red[cell] + a / 2) / a), (int)((_green[cell] + a / 2) / a), (int)((_blue[cell] + a / 2) / a),
                    (int)((a + count / 2) / count));
            }
        }
        texture.MarkChanged();
        return texture;
    }
}
