using System.Diagnostics;
using Kivora.Engine.Audio;
using Kivora.Engine.Core;
using Kivora.Engine.Platform;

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
        FixedStep = options.FixedStep,
    };

    /// <summary>
    /// The game's window: its launch screen and icon, and the size and place it was left at unless --size says otherwise.
    /// The sound device is opened and the icon painted on workers while the window opens.
    /// </summary>
    private static WindowOptions GameWindowOptions(CommandLine options, Task<IAudioBackend> audio)
    {
        string folder = DataFolder.Resolve(options.DataDir);
        var placement = options.SizeGiven ? null : WindowPlacement.Load(folder);
        var icon = Task.Run(() => Kivora.Game.Content.Art.AppIconPainter.Draw(IconSize));
        var window = ToWindowOptions(options) with
        {
            LaunchScreen = LaunchScreen.DrawSplashBackdrop,
            Audio = audio == null ? null : () => audio.GetAwaiter().GetResult(),
            Icon = () => icon.GetAwaiter().GetResult(),
            PlacementFolder = folder,
            Placement = placement,
        };
        return placement == null ? window : window with { Width = placement.Width, Height = placement.Height };
    }

    private const int IconSize = 64;

    private static IEnumerable<KeyValuePair<string, double>> WindowFields(WindowHost window, LevelLoadFrames loads)
    {
        yield return new("first_scene_frame_ms", Math.Round(window.SceneFrameMs, 1));
        yield return new("first_level_collection_ms", Math.Round(StartUp.SettleMs, 1));
        yield return new("warm_up_methods", LoadPathWarmUp.Methods);
        yield return new("warm_up_ms", Math.Round(LoadPathWarmUp.Ms, 1));
        foreach (var field in window.ReportFields()) yield return field;
        if (loads == null) yield break;
        foreach (var field in loads.OrdinaryFields()) yield return field;
    }

    private static IReadOnlyDictionary<string, double[]> Series(LevelLoadFrames loads, QuietFrameCollector collector)
    {
        if (loads == null) return null;
        var series = new Dictionary<string, double[]>(loads.Series());
        if (collector == null) return series;
        series["quiet_frame_collection_ms"] = collector.CollectionMs.ToArray();
        series["native_heap_trim_ms"] = collector.TrimMs();
        return series;
    }

    public static int Run(CommandLine options)
    {
        var audio = options.Mute ? null : Task.Run(MonoGameAudioBackend.Create);
        var pending = StartUp.Begin(options, audio);
        GameSetup setup = null;
        bool asked = false;
        try
        {
            var hooks = GameHooks.Create(options);
            var sw = Stopwatch.StartNew();
            GameEngine engine = null;
            WindowHost window = null;
            LevelLoadFrames loads = null;
            QuietFrameCollector collector = null;
            // The game's window opens on the splash's backdrop, drawn before anything else is made.
            int code = WindowHost.Run(GameWindowOptions(options, audio), e =>
            {
                engine = e;
                asked = true; // a failed set-up surfaces here, and the host logs it
                setup = pending.GetAwaiter().GetResult();
                hooks.Attach(e); // after the set-up, which seeds the draws first, as the bot does after it
                loads = new LevelLoadFrames(e);
                collector = new QuietFrameCollector(e);
                bool settled = false;
                e.SceneManager.SceneLoaded += scene =>
                {
                    if (settled || scene.Name != LevelLoadFrames.LevelScene) return;
                    settled = true;
                    StartUp.SettleAfterFirstLevel();
                    LoadPathWarmUp.Start(scene);
                };
                setup.Install(e);
            }, host =>
            {
                window = host;
                host.BeforeStep += _ => loads?.FrameBegin();
                // After the frame's timing begins: a collection here counts in its frame.
                host.BeforeStep += _ => collector?.FrameBegin();
                host.BeforeStep += hooks.BeforeStep;
                host.AfterStep += _ => loads?.FrameStepped();
                host.Drawn += () => loads?.FrameDrawn();
                host.Presented += () => loads?.FramePresented();
                host.BeforeStep += _ =>
                {
                    if (StopSignals.Requested) host.Exit();
                };
            });
            sw.Stop();
            if (engine != null && options.ReportPath != null)
            {
                RunReport.Write(options.ReportPath, engine, sw.Elapsed.TotalMilliseconds, hooks.Counters(), window?.FirstFrameMs ?? 0,
                    window == null ? null : WindowFields(window, loads),
                    Series(loads, collector));
            }

            return code;
        }
        finally
        {
            // The window may have closed before it needed the set-up: wait for it, so the store closes cleanly, and
            // close a sound device the engine never took.
            if (!asked)
            {
                try { setup = pending.GetAwaiter().GetResult(); }
                catch (Exception e) { Log.Exception("start-up", e); }
                if (audio?.GetAwaiter().GetResult() is IDisposable unused) unused.Dispose();
            }
            setup?.Dispose();
        }
    }
}
