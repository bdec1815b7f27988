/*
 * Reads the back buffer into memory, makes each pixel opaque, then uploads the pixels to a
 * temporary texture, because the PNG encoder used here belongs to Texture2D. The four exception
 * types in the filter become a logged error and false; other exceptions reach the caller.
 */
using Kivora.Engine.Core;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Kivora.Desktop;

/// <summary>Saves what the back buffer holds as an opaque PNG.</summary>
public static class BackBufferScreenshot
{
    /// <summary>False, with the reason logged, when the file cannot be written.</summary>
    public static bool Save(GraphicsDevice device, string path)
    {
        try
        {
            var pp = device.PresentationParameters;
            int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
            var data = new Color[w * h];
            device.GetBackBufferData(data);
            // Drawing can leave any alpha in the back buffer, and the PNG would show it as
            // transparency.
            for (int i = 0; i < data.Length; i++) data[i].A = 255;
            using var image = new Texture2D(device, w, h, false, SurfaceFormat.Color);
            image.SetData(data);
            // Resolving the full path first gives a bare name such as shot.png the current
            // directory as its folder.
            string dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var file = File.Create(path);
            image.SaveAsPng(file, w, h);
            Log.Info("screenshot " + w + "x" + h + " saved to " + path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("screenshot not saved to '" + path + "': " + e.Message);
            return false;
        }
    }
}
