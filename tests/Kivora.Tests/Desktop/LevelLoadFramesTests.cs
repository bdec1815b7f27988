/*
 * Drives LevelLoadFrames by hand over two empty scenes and checks which frames it files as a level
 * load, as the one after, or as ordinary. Only loads of LevelScene count, so going back to the
 * splash adds none.
 */
using Kivora.Desktop;
using Kivora.Engine.Core;
using Xunit;

namespace Kivora.Tests.Desktop;

public class LevelLoadFramesTests
{
    [Fact]
    public void EachLevelLoadGivesItsFrameAndTheNextOnlyTheLevelSceneCounts()
    {
        var host = new HeadlessHost();
        var scenes = host.Engine.SceneManager;
        scenes.AddScene("Splash", _ => { });
        scenes.AddScene(LevelLoadFrames.LevelScene, _ => { });
        var loads = new LevelLoadFrames(host.Engine);
        host.Start(0);

        // One round of the frame loop, with the calls in the order LevelLoadFrames is fed here:
        // begin, step, stepped, drawn, presented.
        void Frame()
        {
            loads.FrameBegin();
            host.Step();
            loads.FrameStepped();
            loads.FrameDrawn();
            loads.FramePresented();
        }

        Frame();
        scenes.LoadScene(LevelLoadFrames.LevelScene); // the first level
        Frame();
        Frame();
        Frame();
        scenes.LoadScene(LevelLoadFrames.LevelScene); // a retry, then straight back to the splash
        Frame();
        scenes.LoadScene("Splash");
        Frame();
        Frame();

        // Of the seven frames, 2 and 5 load the level and 3 and 6 follow a load, though 6 also
        // loads the splash. Frames 4 and 7 are ordinary; frame 1 comes before any level.
        Assert.Equal(2, loads.LoadFrameMs.Count);
        Assert.Equal(2, loads.NextFrameMs.Count);
        Assert.All(loads.LoadFrameMs, ms => Assert.True(ms >= 0));
        var series = loads.Series();
        Assert.All(new[] { "level_load_frame_ms", "level_next_frame_ms", "level_load_teardown_ms", "level_next_starts_ms", "level_load_collections" },
            name => Assert.Equal(2, series[name].Length));
        // The yardstick: frames from the first level on that neither loaded it nor followed a load.
        Assert.Equal(2, loads.OrdinaryFrames);
    }
}
