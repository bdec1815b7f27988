using Kivora.Game.Content;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Kivora.Desktop;

/// <summary>
/// The window's first frame, as a phone shows a launch image while the app starts: the splash's sky and ground in
/// the letterboxed 1 : 2 picture, drawn before the sound, the fonts, the art and the scene exist. The splash's first
/// frame follows with the rest of it on the same backdrop.
/// </summary>
public static class LaunchScreen
{
    public static void DrawSplashBackdrop(GraphicsDevice device)
    {
        var pp = device.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        // The picture is 1 : 2, centred, with black bars on the long side.
        int ph = Math.Min(h, 2 * w), pw = ph / 2;
        var picture = new Rectangle((w - pw) / 2, (h - ph) / 2, pw, ph);
        int groundHeight = (int)MathF.Round(ph * SplashSceneBuilder.GroundShare);

        device.SetRenderTarget(null);
        device.Viewport = new Viewport(0, 0, w, h); // the device's first viewport is not yet the back buffer's
        device.Clear(Color.Black);
        using var pixel = new Texture2D(device, 1, 1);
        pixel.SetData(new[] { Color.White });
        using var batch = new SpriteBatch(device);
        batch.Begin();
        batch.Draw(pixel, picture, SplashSceneBuilder.Sky);
        batch.Draw(pixel, new Rectangle(picture.X, picture.Bottom - groundHeight, picture.Width, groundHeight), SplashSceneBuilder.Ground);
        batch.End();
    }
}
