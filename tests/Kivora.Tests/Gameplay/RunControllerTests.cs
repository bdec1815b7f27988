/*
 * Drives the run in a headless scene, frame by frame, and checks laying, winning, dying, power-up,
 * bonuses and the saved character. A test builds a GameSceneFixture, whose optional seed action
 * plants saved values, then flattens the world if it needs plain ground, and only then starts the
 * run. It moves time with Host.Step or StepUntil, where sixty steps make one second, and reads the
 * outcome from the manager, the bird and the column of eggs. Counters, preferences and the clock
 * are static (RunStats, PlayerPrefs, Time), so expected values count from the fixture's start or
 * from a reading taken first.
 */
using Kivora.Engine.Audio;
using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Engine.Rendering;
using Kivora.Game.Content;
using Kivora.Game.Gameplay;
using Kivora.Game.Levels.Grid;
using Microsoft.Xna.Framework;
using Xunit;

namespace Kivora.Tests.Gameplay;

public class RunControllerTests
{
    /// <summary>
    /// Gives a run already under way on flat ground: the seed goes in with the constructor, the
    /// world is flattened before the start, and 12 frames (0.2 s) pass before the test acts. A null
    /// seed plants nothing.
    /// </summary>
    private static GameSceneFixture Running(Action seed = null)
    {
        var f = new GameSceneFixture(seed);
        f.FlattenWorld();
        f.StartRun();
        f.Host.Step(12);
        return f;
    }

    /// <summary>
    /// The first egg takes the bird's old height and lifts the bird by 0.75. At 60 frames a second
    /// the accepted gap of 0.14 to 0.17 s means 9 or 10 frames between eggs.
    /// </summary>
    [Fact]
    public void HoldingLaysAnEggUnderTheBirdAtMostEveryIntervalAndCyclesTheFiveSounds()
    {
        var f = Running();
        var source = f.Manager.GetComponent<AudioSource>();
        var before = f.Bird.Transform.Position;

        f.Hold();
        f.Host.Step();
        var eggs = f.ColumnEggs();
        Assert.Single(eggs);
        Assert.Equal(before.Y, eggs[0].Transform.Position.Y, 3);
        Assert.Equal(before.Y + 0.75f, f.Bird.Transform.Position.Y, 3);
        Assert.Equal(f.Manager.Transform, eggs[0].Transform.Parent);

        var layTimes = new List<float> { Time.time };
        var clips = new List<string> { source.clip.Name };
        // Steps one frame at a time and records only frames in which the column grew, so each time
        // belongs to its own egg. The n + 1 check fails if one frame lays two.
        while (layTimes.Count < 7)
        {
            int n = f.ColumnEggs().Count;
            f.Host.Step();
            if (f.ColumnEggs().Count == n) continue;
            Assert.Equal(n + 1, f.ColumnEggs().Count);
            layTimes.Add(Time.time);
            clips.Add(source.clip.Name);
        }
        for (int i = 1; i < layTimes.Count; i++) Assert.InRange(layTimes[i] - layTimes[i - 1], 0.14f, 0.17f);
        // Seven eggs are needed to see the wrap: the fifth plays egg4 and the sixth starts again
        // at egg0.
        Assert.Equal(new[] { "egg0", "egg1", "egg2", "egg3", "egg4", "egg0", "egg1" }, clips);
        Assert.Equal(7, RunStats.EggsLaid);
    }

    /// <summary>
    /// The switches are inverted: 0 means on and any tried non-zero value (1, 5, 7) means off. The
    /// second row, for example, expects no sounds but three vibrations, which shows that the two do
    /// not affect each other.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 3, 3)]
    [InlineData(1, 0, 0, 3)]
    [InlineData(0, 1, 3, 0)]
    [InlineData(5, 7, 0, 0)]
    public void SoundAndVibrationFollowTheSavedSwitches(int ismusic, int isvibrate, int sounds, int vibrations)
    {
        var f = Running(() =>
        {
            PlayerPrefs.SetInt("kivora_ismusic", ismusic);
            PlayerPrefs.SetInt("kivora_isvibrate", isvibrate);
        });
        var source = f.Manager.GetComponent<AudioSource>();
        // The vibration count is static, so only the difference from this reading belongs to the
        // three eggs.
        int vib0 = Device.VibrateCount;
        f.LayEggs(3);
        Assert.Equal(sounds, source.PlayCount);
        Assert.Equal(vibrations, Device.VibrateCount - vib0);
    }

    [Fact]
    public void NoEggUnderABlockRightAboveTheBirdAndLayingResumesWhenItIsGone()
    {
        var f = Running();
        var source = f.Manager.GetComponent<AudioSource>();
        // Boxes are placed by their centre, so this roof spans from 10 units behind the bird to 30
        // ahead, with its underside at 1.1. At the normal speed of 5 the 60 frames below cover
        // about 5 units, and the bird stays under it.
        var roof = f.AddBox("Block", new Vector2(f.Bird.Transform.Position.X + 10f, 1.6f), new Vector2(40f, 1f));
        f.Host.Step();
        f.Hold();
        f.Host.Step(60);
        Assert.True(f.BirdBehaviour.istouchtop);
        Assert.Empty(f.ColumnEggs());
        Assert.Equal(0, source.PlayCount);

        // The hold is never released, so laying has to resume by itself; 10 frames are just over
        // one interval.
        roof.SetActive(false);
        Assert.True(f.Host.StepUntil(() => f.ColumnEggs().Count == 1, 10), "laying did not resume within one interval");
    }

    [Fact]
    public void PressingAgainWithinTheIntervalLaysNoExtraEggAndATapLaysOne()
    {
        var f = Running();
        f.Hold();
        f.Host.Step();
        float first = Time.time;
        f.Release();
        f.Host.Step(2);
        // This press comes two frames after the release, well inside the interval, so the column
        // must still hold one egg on the next frame. The second egg then waits for the interval
        // counted from the first, not from the new press.
        f.Hold();
        f.Host.Step();
        Assert.Single(f.ColumnEggs());
        Assert.True(f.Host.StepUntil(() => f.ColumnEggs().Count == 2, 20));
        Assert.True(Time.time - first >= 0.14f);
        f.Release();
        // Twenty idle frames let the interval run out, so the tap is not held back. The 30 frames
        // after it show that a tap does not go on laying.
        f.Host.Step(20);

        f.Host.Tap(f.PlayArea);
        Assert.Equal(3, f.ColumnEggs().Count);
        f.Host.Step(30);
        Assert.Equal(3, f.ColumnEggs().Count);
    }

    /// <summary>
    /// The manager keeps running for 300 frames after the win, so a win handled more than once
    /// would show as a level above 2 or a second count in RunStats. The dead position is planted
    /// first so that its reset to "0" can be seen.
    /// </summary>
    [Fact]
    public void WinOnManyFramesRaisesTheLevelOnceAndGlidesToTheHome()
    {
        var f = new GameSceneFixture(() => PlayerPrefs.SetString("kivora_deadpos", "3.5,0.5"));
        f.StartRun();
        var home = GameObject.Find("Home(Clone)");
        // The glide target is measured from the home's first child: the manager must come to rest
        // 2 units before it.
        float stop = home.Transform.GetChild(0).Position.X;
        f.Manager.Transform.Position = new Vector3(home.Transform.Position.X - 5f, 0f, 0f);
        Assert.True(f.Host.StepUntil(() => f.Manager.IsWon, 120));
        f.Host.Step(300);

        Assert.Equal(2, PlayerPrefs.GetInt("kivora_levelno"));
        Assert.Equal("0", PlayerPrefs.GetString("kivora_deadpos"));
        Assert.Equal(1, RunStats.Wins);
        Assert.False(f.Screen.isplay);
        Assert.Equal(stop - 2f, f.Manager.Transform.Position.X, 2);
        Assert.Equal(8f, Camera.main.orthographicSize, 1);
        Assert.True(GameObject.Find("WinMenu") != null, "the win menu is shown once the sequence ends");
    }

    [Fact]
    public void AColumnThatPassesTheFinishInTheAirWinsAndStopsOnTheGroundBeyond()
    {
        // The flattened world keeps the home but not its finish strip: no ray can meet it.
        var f = Running();
        // With no strip to hit, the win has to come from the x position alone, once the manager is
        // past this point.
        float finishEnd = GameObject.Find("Home(Clone)").Transform.Position.X + LevelCatalog.HomeFinishCells;
        f.Manager.Transform.Position = new Vector3(finishEnd - 3f, 0f, 0f);
        f.LayEggs(3);
        Assert.True(f.Host.StepUntil(() => f.Manager.IsWon, 120), "passing the finish wins");
        float x = f.Manager.Transform.Position.X;
        f.Host.Step(120);

        Assert.Equal(1, RunStats.Wins);
        Assert.Equal(0, RunStats.Deaths);
        // A frame at speed 5 moves about 0.083 units, so the win must come within about two frames
        // of the finish end. The next check shows that no glide follows.
        Assert.InRange(x, finishEnd, finishEnd + 0.2f);
        Assert.Equal(x, f.Manager.Transform.Position.X, 3);
        Assert.True(f.Bird.Transform.Position.Y > 0f, "the bird stays on its column above the ground");
    }

    [Fact]
    public void ABirdThatFallsBelowTheLowestGroundDiesAndTheRunEnds()
    {
        var f = new GameSceneFixture();
        f.FlattenWorld();
        // Ground that ends 10 units on, with nothing below it.
        GameObject.Find("TestBottomBlock").SetActive(false);
        f.AddBox("BottomBlock", new Vector2(0f, -0.5f), new Vector2(20f, 1f));
        f.StartRun();
        // Power-up is switched on so that the test also sees the death end it.
        f.Manager.ActivePowerUpMode();

        Assert.True(f.Host.StepUntil(() => RunStats.Deaths > 0, 60 * 10), "the fall ends the run");
        Assert.True(f.BirdBehaviour.isdead);
        Assert.False(f.Manager.IsPowerActive());
        Assert.False(f.Screen.isplay);
        Assert.True(f.Bird.Transform.Position.Y < -4f);
        Assert.NotEqual("0", PlayerPrefs.GetString("kivora_deadpos"));
        f.Host.Step(90);
        Assert.Equal(1, RunStats.Deaths);
    }

    /// <summary>
    /// A win ends the power-up state but not its look or speed, unlike a power-up that runs out,
    /// which returns to speed 5 and hides its effects.
    /// </summary>
    [Fact]
    public void AWinDuringPowerUpKeepsTheVignetteAndSliderAndGlidesAtPowerUpSpeed()
    {
        var f = Running();
        f.Manager.Transform.Position = new Vector3(0f, 0f, 0f);
        // The strip spans x from -16 to 24 with its top at 0.1, so the manager at 0 is already
        // over it.
        f.AddBox("Finish", new Vector2(4f, -0.45f), new Vector2(40f, 1.1f));
        f.Manager.ActivePowerUpMode();
        Assert.True(f.Host.StepUntil(() => f.Manager.IsWon, 120));
        float x0 = f.Manager.Transform.Position.X;
        f.Host.Step(6);
        Assert.False(f.Manager.IsPowerActive());
        Assert.Equal(7f, f.Manager.speed);
        // Six frames at speed 7 make 0.7 units.
        Assert.Equal(6 * 7f / 60f, f.Manager.Transform.Position.X - x0, 2);
        Assert.True(f.Manager.vignette.ActiveSelf);
        Assert.True(GameObject.Find("PowerSlider") != null);
    }

    /// <summary>
    /// Follows the power-up through its stages by the slider's _Cutoff: speed 7 up to 0.8, then 5.5
    /// while the fill goes on to 1, then back to 5 with the effects off.
    /// </summary>
    [Fact]
    public void PowerUpRunsItsClockSpeedsAndShowsAndHidesItsEffects()
    {
        var f = Running();
        var cam = GameObject.Find("Main Camera");
        var anim = cam.GetComponent<Animator>();
        f.Manager.ActivePowerUpMode();
        var slider = GameObject.Find("PowerSlider");
        // The slider and its material are held here because both are still read after the slider
        // has been made inactive.
        var material = slider.GetComponent<SpriteRenderer>().material;

        Assert.Equal(7f, f.Manager.speed);
        Assert.Equal(0.05f, f.BirdBehaviour.AnimSpeed);
        Assert.True(f.Manager.vignette.ActiveSelf);
        Assert.True(slider.Transform.GetChild(1).GameObject.ActiveSelf);
        Assert.Equal(new Vector3(1.4f, 1.4f, 1f), slider.Transform.LocalScale);
        Assert.True(anim.enabled);
        Assert.Contains(Texts(f), t => t == " Fever ");
        f.Host.Step(40);
        Assert.False(slider.Transform.GetChild(1).GameObject.ActiveSelf, "the thunder flash hides itself");
        Assert.True(slider.ActiveSelf);

        f.Host.StepUntil(() => f.Manager.speed != 7f, 600);
        Assert.InRange(material.GetFloat("_Cutoff"), 0.8f, 0.81f);
        Assert.Equal(5.5f, f.Manager.speed);
        f.Host.Step(2);
        Assert.True(material.GetFloat("_Cutoff") > 0.8f, "the fill keeps rising after the slow-down");
        f.Host.StepUntil(() => !f.Manager.IsPowerActive(), 600);

        Assert.Equal(1f, material.GetFloat("_Cutoff"));
        Assert.Equal(5f, f.Manager.speed);
        Assert.Equal(0.1f, f.BirdBehaviour.AnimSpeed);
        Assert.False(f.Manager.vignette.ActiveSelf);
        Assert.False(slider.ActiveSelf);
        Assert.Equal(Vector3.One, slider.Transform.LocalScale);
        Assert.False(anim.enabled);
        Assert.False(cam.GetComponent<GlowEffect>().enabled);
    }

    /// <summary>
    /// Two bonuses in the same frame add their camera shakes to 0.8, which is gone 12 frames later,
    /// while the speed gained stays. Ending a power-up drops every bonus at once, from 6.5 plus
    /// power-up back to 5.
    /// </summary>
    [Fact]
    public void ABonusSpeedStaysUntilAPowerUpEndsAndShakesAddUp()
    {
        var f = Running();
        var cam = GameObject.Find("Main Camera").Transform;
        float y0 = cam.LocalPosition.Y;
        f.Manager.Perfect1();
        f.Manager.Perfect2();
        Assert.Equal(5.5f, f.Manager.speed);
        Assert.Equal(y0 + 0.8f, cam.LocalPosition.Y, 3);
        Assert.True(f.Manager.haptic.ActiveSelf);
        Assert.Contains("Perfect x1", Texts(f));
        Assert.Contains("Perfect x2", Texts(f));
        f.Host.Step(12);
        Assert.Equal(y0, cam.LocalPosition.Y, 3);
        Assert.False(f.Manager.haptic.ActiveSelf);
        f.Host.Step(120);
        Assert.Equal(5.5f, f.Manager.speed);

        f.Manager.Perfect3();
        Assert.Equal(6.5f, f.Manager.speed);
        f.Manager.ActivePowerUpMode();
        f.Manager.DeActivePowerUpMode();
        Assert.Equal(5f, f.Manager.speed);
    }

    [Fact]
    public void BonusTextsVanishAfterTheirTime()
    {
        var f = Running();
        f.Manager.Perfect1();
        Assert.Contains("Perfect x1", Texts(f));
        f.Host.Step(100);
        Assert.DoesNotContain("Perfect x1", Texts(f));
    }

    /// <summary>
    /// The argument counts from 0 and the frame sets from 1, so index 21 must give the first frame
    /// of set 22.
    /// </summary>
    [Fact]
    public void GetBirdImgShowsTheCharacterAfterTheUnlockStep()
    {
        var f = new GameSceneFixture();
        Assert.Same(RunScreenAssets.BirdFrames(1)[0], f.Manager.GetBirdImg(0));
        Assert.Same(RunScreenAssets.BirdFrames(22)[0], f.Manager.GetBirdImg(21));
    }

    /// <summary>
    /// The values 99 and -1 fall back to character 0 with one warning, but the preference keeps the
    /// saved number. The egg must match the bird: "Bird7(Clone)" goes with "Egg7(Clone)".
    /// </summary>
    [Theory]
    [InlineData(0, "Bird0(Clone)", false)]
    [InlineData(7, "Bird7(Clone)", false)]
    [InlineData(99, "Bird0(Clone)", true)]
    [InlineData(-1, "Bird0(Clone)", true)]
    public void ASavedCharacterWithoutTemplateRunsAsCharacterZeroAndStaysSaved(int saved, string birdName, bool warns)
    {
        var lines = new List<string>();
        // The lock keeps the list whole if a line is logged from another thread. The handler is
        // removed in the finally block because the event is static and would otherwise outlive the
        // test.
        void Capture(string line) { lock (lines) lines.Add(line); }
        Log.LineWritten += Capture;
        try
        {
            var f = new GameSceneFixture(() => PlayerPrefs.SetInt("kivora_selectedchar", saved));
            Assert.Equal(birdName, f.Bird.Name);
            Assert.Equal(birdName.Replace("Bird", "Egg"), EggNameAfterLaying(f));
            Assert.Equal(saved, PlayerPrefs.GetInt("kivora_selectedchar"));
            Assert.Equal(warns ? 1 : 0, lines.Count(l => l.Contains("saved character " + saved)));
        }
        finally { Log.LineWritten -= Capture; }
    }

    private static string EggNameAfterLaying(GameSceneFixture f)
    {
        f.StartRun();
        f.Host.Step(12);
        f.LayEggs(1);
        return f.ColumnEggs()[0].Name;
    }

    /// <summary>
    /// Collects the texts on the manager's direct children, leaving out inactive ones, so a text
    /// counts as gone whether it was hidden or removed.
    /// </summary>
    internal static List<string> Texts(GameSceneFixture f)
    {
        var list = new List<string>();
        var t = f.Manager.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var mesh = t.GetChild(i).GameObject.GetComponent<TextMesh>();
            if (mesh != null && t.GetChild(i).GameObject.ActiveSelf) list.Add(mesh.text);
        }
        return list;
    }
}
