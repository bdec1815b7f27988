using Kivora.Engine.Rendering;
using StbImageSharp;

namespace Kivora.Engine.Platform;

/// <summary>
/// Decodes downloaded picture bytes defensively, straight to the size they are drawn at. A PNG is decoded row by row,
/// so its memory is that of the shrunk result whatever its own size; the other formats (JPEG, BMP, TGA, GIF) are
/// decoded whole, one at a time and only up to <see cref="MaxWholeDecodePixels"/>, then shrunk.
/// </summary>
public static class ImageDecoder
{
    /// <summary>Larger pictures are refused before decoding.</summary>
    public const int MaxImageSide = 2048;

    /// <summary>Pixels of a picture that has to be decoded whole: one megapixel, 4 MB while it is shrunk.</summary>
    public const int MaxWholeDecodePixels = 1024 * 1024;

    private static readonly object WholeDecode = new();

    /// <summary>The picture with no side over <paramref name="maxSide"/> pixels; null with the reason when it cannot be used.</summary>
    public static Texture Decode(byte[] bytes, string name, int maxSide, out string error)
    {
        error = null;
        if (bytes == null || bytes.Length == 0)
        {
            error = "empty image";
            return null;
        }
        try
        {
            if (PngStreamDecoder.IsPng(bytes)) return PngStreamDecoder.Decode(bytes, name ?? "download", maxSide, MaxImageSide, out error);
            return DecodeWhole(bytes, name ?? "download", maxSide, out error);
        }
        catch (Exception e)
        {
            // Damaged data throws plain exceptions of several kinds from the inflater and the decoder.
            error = "image does not decode: " + e.Message;
            return null;
        }
    }

    private static Texture DecodeWhole(byte[] bytes, string name, int maxSide, out string error)
    {
        error = null;
        using (var probe = new MemoryStream(bytes, false))
        {
            var info = ImageInfo.FromStream(probe);
            if (info == null)
            {
                error = "not an image";
                return null;
            }
            var i = info.Value;
            if (i.Width <= 0 || i.Height <= 0 || i.Width > MaxImageSide || i.Height > MaxImageSide || (long)i.Width * i.Height > MaxWholeDecodePixels)
            {
                error = "image of " + i.Width + " x " + i.Height + " is refused";
                return null;
            }
        }
        // One whole decode at a time bounds the memory that several downloads finishing together take.
        lock (WholeDecode)
        {
            var img = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (img == null || img.Data == null || img.Width <= 0 || img.Height <= 0 || img.Data.Length < img.Width * img.Height * 4)
            {
                error = "image does not decode";
                return null;
            }
            var grid = new DownscaleGrid(img.Width, img.Height, maxSide);
            try
            {
                var data = img.Data;
                for (int y = 0, b = 0; y < img.Height; y++)
                {
                    int row = grid.TargetRow(y);
                    for (int x = 0; x < img.Width; x++, b += 4) grid.Add(x, row, data[b], data[b + 1], data[b + 2], data[b + 3]);
                }
                return grid.ToTexture(name);
            }
            finally
            {
                grid.Release();
            }
        }
    }
}
