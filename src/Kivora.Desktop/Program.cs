using System.Globalization;

namespace Kivora.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Temporary: only the window demo is wired here so far.
        if (Array.IndexOf(args, "--demo") < 0) return 0;
        var options = new WindowOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string next = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--size" when next != null && TryParseSize(next, out int w, out int h):
                    options = options with { Width = w, Height = h };
                    i++;
                    break;
                case "--frames" when int.TryParse(next, NumberStyles.None, CultureInfo.InvariantCulture, out int frames):
                    options = options with { Frames = frames };
                    i++;
                    break;
                case "--screenshot" when next != null:
                    options = options with { ScreenshotPath = next };
                    i++;
                    break;
                case "--mute":
                    options = options with { Mute = true };
                    break;
                case "--pixel-font":
                    options = options with { PixelFont = true };
                    break;
            }
        }
        return WindowHost.Run(options, DemoScene.Setup);
    }

    private static bool TryParseSize(string s, out int w, out int h)
    {
        w = h = 0;
        int x = s.IndexOf('x');
        return x > 0
            && int.TryParse(s.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(s.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w > 0 && h > 0;
    }
}
