/*
 * Checks how long LevelTemplateSet holds on to hand-made templates: the level asked for last and
 * one prepared ahead stay, earlier ones go when Level moves on. The constructor writes a folder
 * with three small levels for each test and Dispose deletes it. The second test runs the real
 * scenes in a headless host and steps frames to see when the next template appears.
 */
using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Game.Content;
using Kivora.Game.Keys;
using Kivora.Game.Levels.Grid;
using Xunit;

namespace Kivora.Tests.Levels;

public sealed class HandMadeTemplateTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kivora-handmade-" + Guid.NewGuid().ToString("N"));

    public HandMadeTemplateTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "segments"));
        Directory.CreateDirectory(Path.Combine(_root, "handmade"));
        // All three levels share one text: the home marker in column 10 of 20, over an unbroken
        // row of ground.
        for (int n = 1; n <= 3; n++)
            File.WriteAllText(Path.Combine(_root, "handmade", "0" + n + ".txt"), "landwidth: 20\n\n..........h.........\nGGGGGGGGGGGGGGGGGGGG\n");
    }

    public void Dispose() => Directory.Delete(_root, true);

    [Fact]
    public void A_level_and_the_next_are_kept_and_the_ones_played_before_let_go()
    {
        var templates = LevelTemplateSet.For(LevelCatalog.Load(_root));
        bool[] Kept() => new[] { templates.HandMadeKept(1), templates.HandMadeKept(2), templates.HandMadeKept(3) };
        Assert.Equal(3, templates.Count);
        Assert.Equal(new[] { false, false, false }, Kept());

        var first = templates.Level(1);
        Assert.Same(first, templates.Level(1)); // a retry copies the same template
        templates.Prepare(2);
        Assert.Equal(new[] { true, true, false }, Kept());

        // Moving on to level 2 is what drops level 1; Prepare alone dropped nothing.
        templates.Level(2);
        Assert.Equal(new[] { false, true, false }, Kept());
        templates.Prepare(3);
        templates.Prepare(4); // past the last: nothing
        Assert.Equal(new[] { false, true, true }, Kept());

        templates.Level(3);
        Assert.Equal(new[] { false, false, true }, Kept());
        // A level asked for again (progress reset) is made anew, whole.
        var again = templates.Level(1);
        Assert.NotSame(first, again);
        Assert.Equal("HandMade01", again.Name);
        Assert.NotNull(again.Transform.Find("HomePos"));
    }

    [Fact]
    public void The_next_hand_made_level_is_made_on_the_start_screen_not_in_its_load()
    {
        PlayerPrefs.Store = new MemoryPreferenceStore();
        // Must come before the host starts: it stores level number 1, which makes the scene pick
        // HandMade01.
        ProgressKeys.SetInitialValues();
        var catalog = LevelCatalog.Load(_root);
        var templates = LevelTemplateSet.For(catalog);
        var host = new HeadlessHost();
        try
        {
            GameScenes.Register(host.Engine.SceneManager, catalog);
            host.Start(1);
            host.Step();
            Assert.NotNull(GameObject.Find("HandMade01(Clone)"));
            Assert.False(templates.HandMadeKept(2), "level 2's template was made in the load's frames");
            // Three more frames are the time allowed for making it ahead.
            host.Step(3);
            Assert.True(templates.HandMadeKept(2), "level 2's template is not made ahead");
        }
        finally
        {
            // Runs even when an assertion fails, so the engine does not stay up.
            host.Engine.Shutdown();
        }
    }
}
