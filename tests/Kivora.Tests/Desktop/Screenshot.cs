using StbImageSharp;

namespace Kivora.Tests.Desktop;

/// <summary>Reads a decoded RGB screenshot: pixels, counts over regions, readable descriptions for messages.</summary>
public sealed class Screenshot
{
    private readonly ImageResult _image;

    public Screenshot(ImageResult image) => _image = image;

    public (int R, int G, int B) At(int x, int y)
    {
        int i = (y * _image.Width + x) * 3;
        return (_image.Data[i], _image.Data[i + 1], _image.Data[i + 2]);
    }

    public int Max(int x, int y)
    {
        var c = At(x, y);
        return Math.Max(c.R, Math.Max(c.G, c.B));
    }

    public string Describe(int x, int y)
    {
        var c = At(x, y);
        return "(" + c.R + ", " + c.G + ", " + c.B + ")";
    }

    /// <summary>Rows (by index) that pass the test.</summary>
    public int CountRows(Func<int, bool> test)
    {
        int n = 0;
        for (int y = 0; y < _image.Height; y++) if (test(y)) n++;
        return n;
    }

    /// <summary>Pixels of the region [x0, x1) × [y0, y1) that pass the test.</summary>
    public int Count(int x0, int x1, int y0, int y1, Func<(int R, int G, int B), bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
                if (test(At(x, y))) n++;
        }

        return n;
    }

    /// <summary>Pixels of rows [y0, y1) that differ from <paramref name="other"/> by more than a few levels in any colour.</summary>
    public int Differences(Screenshot other, int y0, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = 0; x < _image.Width; x++)
            {
                var a = At(x, y);
                var b = other.At(x, y);
                if (Math.Abs(a.R - b.R) > 8 || Math.Abs(a.G - b.G) > 8 || Math.Abs(a.B - b.B) > 8) n++;
            }
        }
        return n;
    }
}
