using System.Diagnostics;
using System.Runtime;
using Kivora.Engine.Audio;
using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Engine.Rendering.Backend;
using Kivora.Engine.UI;
using Kivora.Game.Content;
using Kivora.Game.Content.Audio;
using Microsoft.Xna.Framework;

namespace Kivora.Desktop;

/// <summary>
/// What the window's start does while the window opens, which keeps the main thread a few hundred milliseconds:
/// the store, the settings, the art and the sounds are made on worker threads, the analytics file and the download
/// client are made ready there, and the code the start needs is compiled on the other cores from the profile of the
/// last start.
/// </summary>
public static class StartUp
{
    /// <summary>The methods compiled at the last start, kept in the data folder; the runtime ignores a broken one.</summary>
    public const string JitProfileName = "startup.jitprofile";

    /// <summary>Starts the work; the returned task gives the set-up (store, settings, seed) to install on the engine.</summary>
    public static Task<GameSetup> Begin(CommandLine options, Task<IAudioBackend> audio) => Task.Run(() =>
    {
        // All of it on a worker: even starting it costs the main thread tens of milliseconds (assembly loads, first compiles).
        ProfileOptimization.SetProfileRoot(DataFolder.Resolve(options.DataDir));
        ProfileOptimization.StartProfile(JitProfileName);
        var splash = MenuScreenAssets.PrepareAsync();
        Task.Run(WarmUpEngine).ContinueWith(t => Log.Warn("engine warm-up stopped: " + t.Exception?.GetBaseException().Message),
            TaskContinuationOptions.OnlyOnFaulted);
        if (!options.PixelFont) FontLocator.Prepare();
        var setup = new GameSetup(options);
        (Analytics.Current as JsonLinesAnalytics)?.Prepare();
        HttpDownloader.Prepare(Kivora.Game.Deployment.DataGame.url);
        // The home screen's and the run's sprites for the saved character and theme come after the splash's, while
        // the splash shows. Painting and synthesis leave garbage behind (the music loops' rounds measured for their
        // gains), and so does handing the effects to the device (a copy of each, and the samples it then drops): it
        // goes back to the system once they are done, before the play's own memory comes on top. Left to the first
        // plays, it stayed in the large objects' heap, which only a full collection empties.
        splash.ContinueWith(_ => MenuScreenAssets.PaintInUse(InUsePainters), TaskScheduler.Default)
            .ContinueWith(_ => Task.WhenAll(SoundLibrary.Shared.Music(0).PrepareAsync(), SoundLibrary.Shared.Music(1).PrepareAsync()), TaskScheduler.Default)
            .Unwrap()
            .ContinueWith(_ => HandSoundsToDevice(audio), TaskScheduler.Default)
            .ContinueWith(_ => Trim(), TaskScheduler.Default);
        return setup;
    });

    /// <summary>
    /// Threads that paint the home screen's and the run's sprites at the start. Each holds a canvas and the sprite's
    /// pixels while it paints, on top of the sounds being made and the window's first frames: on all 15 cores of the
    /// test machine the start's peak was about 6 MB higher (medians of 6 starts); four take 10 to 20 ms longer, which
    /// nobody waits for (the splash shows meanwhile).
    /// </summary>
    public const int InUsePainters = 4;

    private static void HandSoundsToDevice(Task<IAudioBackend> audio)
    {
        if (audio == null) return;
        var device = audio.GetAwaiter().GetResult();
        foreach (var clip in SoundLibrary.Shared.AllClips()) device.Prepare(clip);
    }

    /// <summary>
    /// Builds a few widgets in an engine of its own, in a context of its own, and steps it: the code and the types of
    /// the engine, its widgets and the physics step are loaded here, on a worker while the window opens, instead of in
    /// the splash's first frame on the main thread (about 10 ms there). Nothing of it is kept, shown or saved, and the
    /// caller's context (its engine, screen and log) stays as it was.
    /// </summary>
    public static void WarmUpEngine() => HeadlessHost.Rehearse(_ =>
    {
        var canvas = UiKit.Canvas("Canvas", 0);
        var bar = UiKit.Image(canvas, "Bar", Vector2.Zero, new Vector2(100f, 20f), null, Color.White);
        bar.GameObject.AddComponent<Scrollbar>().handle = UiKit.Image(bar.GameObject, "Handle", Vector2.Zero, new Vector2(100f, 20f), null, Color.White, false);
        UiKit.Label(canvas, "Label", Vector2.Zero, new Vector2(100f, 20f), "Kivora", 32f, Color.White);
        UiKit.Button(canvas, "Button", Vector2.Zero, new Vector2(100f, 40f), null, "OK");
    }, host => host.Step(2));

    /// <summary>
    /// A full collection that gives freed memory back to the system: about 10 ms with every thread stopped, so only
    /// once, at the start, when the art is made. Never at a scene load: a retry would miss its frame. The C heap's
    /// free pages go back too (the painting threads', the sound device's; about a millisecond, on this worker).
    /// </summary>
    public static void Trim()
    {
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
    }

    /// <summary>
    /// Once, as the first level is built, in a frame that is long anyway (its templates are made and its code
    /// compiled): what the start and the first level keep for good is moved to the oldest generation now. Left
    /// young, it is what the first collection in play would have to copy, 7 to 21 ms in the middle of a retry.
    /// Later loads never collect: a collection of the young generations then finds one level's objects at most.
    /// </summary>
    public static void SettleAfterFirstLevel()
    {
        long from = Stopwatch.GetTimestamp();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        SettleMs = Stopwatch.GetElapsedTime(from).TotalMilliseconds;
    }

    /// <summary>What <see cref="SettleAfterFirstLevel"/> took (the report's <c>first_level_collection_ms</c>).</summary>
    public static double SettleMs { get; private set; }
}
