using System.Diagnostics;
using Kivora.Engine.Core;

namespace Kivora.Desktop;

/// <summary>The game in a window.</summary>
public static class WindowMode
{
    public static WindowOptions ToWindowOptions(CommandLine options) => new()
    {
        Width = options.Width,
        Height = options.Height,
        Frames = options.Frames ?? 0,
        ScreenshotPath = options.ScreenshotPath,
        Mute = options.Mute,
        PixelFont = options.PixelFont,
    };

    public static int Run(CommandLine options, GameSetup setup)
    {
        var hooks = GameHooks.Create(options);
        var sw = Stopwatch.StartNew();
        GameEngine engine = null;
        WindowHost window = null;
        int code = WindowHost.Run(ToWindowOptions(options), e =>
        {
            engine = e;
            hooks.Attach(e);
            setup.Install(e);
        }, host =>
        {
            window = host;
            host.BeforeStep += hooks.BeforeStep;
        });
        sw.Stop();
        if (engine != null && options.ReportPath != null)
            RunReport.Write(options.ReportPath, engine, sw.Elapsed.TotalMilliseconds, hooks.Counters(), window?.FirstFrameMs ?? 0);
        return code;
    }
}
