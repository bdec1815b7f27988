/*
 * Checks pausing a run from the game scene: what stands still, how play goes on and what leaving
 * for home keeps. RunUnderWay starts a run with the press held, and the tests then send back key
 * or pause requests through the engine's input and step the host so that they take effect. Card
 * shows whether the pause menu is up. State is read right after the pause and compared after more
 * frames have passed.
 */
using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Game.Content;
using Kivora.Game.Keys;
using Kivora.Tests.Gameplay;
using Xunit;

namespace Kivora.Tests.Screens;

public class PauseMenuTests
{
    /// <summary>
    /// Looked up anew at each use, so it follows the card as it comes and goes; null means no card
    /// is found.
    /// </summary>
    private static GameObject Card => GameObject.Find("PauseMenu");

    /// <summary>A run under way on the flat test level, the column laying eggs as the player holds.</summary>
    private static GameSceneFixture RunUnderWay()
    {
        var f = new GameSceneFixture();
        f.StartRun();
        f.Hold();
        f.Host.StepSeconds(0.6f);
        return f;
    }

    [Theory]
    [InlineData("back key")]
    [InlineData("pause request")]   // a controller's Start, or the window going to the background
    public void A_pause_stops_the_world_and_the_back_key_goes_on_where_it_stopped(string how)
    {
        var f = RunUnderWay();
        if (how == "back key") f.Engine.Input.PressBack();
        else f.Engine.Input.RequestPause();
        f.Host.Step();
        Assert.NotNull(Card);

        // Read once the pause is in force; the comparisons below are exact, so even one frame of
        // movement would fail them.
        float x = f.Manager.Transform.Position.X;
        int eggs = f.EggCount();
        float birdY = f.Bird.Transform.Position.Y;
        float clock = Time.time;
        // A second pause request while paused (focus lost again) and the held press change nothing.
        f.Engine.Input.RequestPause();
        f.Host.StepSeconds(1f);
        Assert.Equal(x, f.Manager.Transform.Position.X);
        Assert.Equal(eggs, f.EggCount());
        Assert.Equal(birdY, f.Bird.Transform.Position.Y);
        Assert.Equal(clock, Time.time);
        Assert.True(f.Screen.isplay);
        Assert.NotNull(Card);

        // The same key that can open the card closes it, so the second press resumes the run and
        // does not leave the scene.
        f.Engine.Input.PressBack();
        f.Host.Step();
        Assert.Null(Card);
        f.Host.StepSeconds(0.5f);
        // More than 2 units in half a second, with the press from before the pause still held and
        // not made again.
        Assert.True(f.Manager.Transform.Position.X > x + 2f, "the column goes on");
        Assert.True(f.EggCount() > eggs, "the held press lays eggs again");
        Assert.Equal(GameScenes.Main, f.Engine.SceneManager.ActiveScene.Name);
        Assert.Equal(0, f.Engine.ExceptionCount);
    }

    [Fact]
    public void Resume_on_the_card_goes_on_and_its_press_lays_no_egg()
    {
        var f = RunUnderWay();
        // Lifted before the pause, so an egg laid after resuming could only come from the click on
        // the button.
        f.Release();
        f.Host.Step();
        f.Engine.Input.PressBack();
        f.Host.Step();
        int eggs = f.EggCount();
        f.Click("ResumeButton");
        Assert.Null(Card);
        Assert.Equal(1f, Time.timeScale);
        f.Host.StepSeconds(0.5f);
        Assert.Equal(eggs, f.EggCount());
    }

    [Fact]
    public void Home_leaves_the_run_as_a_death_would_and_carries_no_score()
    {
        var f = RunUnderWay();
        int level = PlayerPrefs.GetInt(ProgressKeys.LevelNo);
        // Points of the run so far, as passing land segments would have stored them.
        f.Screen.SetScore();
        // Two calls put a non-zero score in the store, so the zero after going home shows it was
        // cleared and not merely never set.
        f.Screen.SetScore();
        Assert.NotEqual(0, PlayerPrefs.GetInt(ProgressKeys.TmpScore));
        // Read after the scoring, which may itself have raised the best; going home must leave it
        // as it is here.
        int best = PlayerPrefs.GetInt(ProgressKeys.Best);

        f.Engine.Input.PressBack();
        f.Host.Step();
        f.Click("HomeButton");
        f.Host.Step(2);

        Assert.Equal(GameScenes.Main, f.Engine.SceneManager.ActiveScene.Name);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0, PlayerPrefs.GetInt(ProgressKeys.TmpScore));
        Assert.Equal(level, PlayerPrefs.GetInt(ProgressKeys.LevelNo));
        Assert.Equal(best, PlayerPrefs.GetInt(ProgressKeys.Best));
        Assert.False(f.Screen.isplay);
        Assert.Equal("Score: 0", f.Screen.mainscoretxt.text);
        Assert.NotNull(GameObject.Find("StartButton"));
    }

    [Fact]
    public void Outside_a_run_there_is_no_pause_and_the_back_key_keeps_its_menu_duty()
    {
        var f = new GameSceneFixture();
        // Asked for before any run has started, so no card may come up, now or after the back key
        // below.
        f.Engine.Input.RequestPause();
        f.Host.Step();
        Assert.Null(Card);
        f.Engine.Input.PressBack();
        f.Host.Step(3);
        Assert.Null(Card);
        // With no run to pause, the back key leaves the main scene for the loading scene.
        Assert.Equal(GameScenes.Loading, f.Engine.SceneManager.ActiveScene.Name);
    }
}
