/*
 * Checks the rules of level segments and moving platforms by running whole scenes frame by frame
 * without a window. The segment tests write the level number and its codex to PlayerPrefs inside
 * the LevelScene callback, then place the column by hand or play with presses, and read the score
 * label. The platform tests use PlatformScene and compare positions after a number of frames or
 * seconds.
 */
using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Engine.UI;
using Kivora.Game.Keys;
using Kivora.Game.Levels;
using Microsoft.Xna.Framework;
using Xunit;

namespace Kivora.Tests.Levels;

public class SegmentAndPlatformTests
{
    [Fact]
    public void ASegmentPaysOnceWhenTheBirdIsStrictlyPastItsStartAndTheStartSegmentNever()
    {
        using var f = new LevelScene(() =>
        {
            PlayerPrefs.SetInt(ProgressKeys.LevelNo, 5);
            PlayerPrefs.SetString(ProgressKeys.LevelCodex, "5;2,3");
        });
        var column = GameObject.Find("BirdManager").Transform;
        var score = f.Screen.scoretxt;

        // Here the column is still on the start segment, which must not pay.
        column.Position = new Vector3(3f, 0f, 0f);
        f.Host.Step(5);
        Assert.Equal("0", score.text);
        Assert.False(GameObject.Find("StartLand").GetComponent<LandBehaviour2>().WillScore);

        // The first paying segment starts at x = 6. Standing exactly on its start pays nothing,
        // and 6.01 below does, so the comparison has to stay strict.
        column.Position = new Vector3(6f, 0f, 0f);
        f.Host.Step(5);
        Assert.Equal("0", score.text);

        column.Position = new Vector3(6.01f, 0f, 0f);
        f.Host.Step(5);
        Assert.Equal("5", score.text);
        // Thirty more frames past the same start must add nothing, or the segment would be paying
        // once per frame.
        f.Host.Step(30);
        Assert.Equal("5", score.text);
        Assert.Equal(5, PlayerPrefs.GetInt(ProgressKeys.TmpScore));
    }

    [Fact]
    public void SegmentsBeyondTheViewPayAsTheColumnReachesThem()
    {
        // Segments far ahead wait out of the update pass until the view comes near; a column that jumps past
        // several at once (faster than any run) still gets each one's points once.
        using var f = new LevelScene(() =>
        {
            PlayerPrefs.SetInt(ProgressKeys.LevelNo, 5);
            PlayerPrefs.SetString(ProgressKeys.LevelCodex, "5;2,3,4,5,6,7,8,9");
        });
        var lands = f.Lands();
        var column = GameObject.Find("BirdManager").Transform;
        var score = f.Screen.scoretxt;
        f.Host.Step(10);
        Assert.Equal("0", score.text);

        // Half a unit past the fourth segment's start: four segments at 5 points each give 20,
        // though the column jumped over three of them within one frame.
        column.Position = new Vector3(lands[3].X + 0.5f, 0f, 0f);
        f.Host.Step(5);
        Assert.Equal("20", score.text);
        // The codex lists eight segments, so passing the last start brings the total to 8 * 5 =
        // 40.
        column.Position = new Vector3(lands[^1].X + 0.5f, 0f, 0f);
        f.Host.Step(5);
        Assert.Equal("40", score.text);
        f.Host.Step(30);
        Assert.Equal("40", score.text);
    }

    [Fact]
    public void ATallColumnRunsSmoothlyOverGroundRuns()
    {
        // Twelve-wide flat segments: a seam between two ground runs every twelve units, none between cells.
        using var f = new LevelScene(() =>
        {
            PlayerPrefs.SetInt(ProgressKeys.LevelNo, 5);
            PlayerPrefs.SetString(ProgressKeys.LevelCodex, "5;4,4,4,4,4,4,4,4,4,4,4,4,4,4,4,4");
        });
        var start = GameObject.Find("StartButton").Transform.Position;
        // The button's position is in canvas units while Press takes screen units, so it has to be
        // converted first.
        var press = EventSystem.CanvasToScreen(new Vector2(start.X, start.Y));
        f.Host.Press(press);
        // A frame runs between press and release so that the game sees them as two separate
        // events.
        f.Host.Step();
        f.Host.Release(press);
        f.Host.Step();
        var column = GameObject.Find("BirdManager").Transform;
        var play = new Vector2(Kivora.Engine.Core.Screen.width * 0.5f, Kivora.Engine.Core.Screen.height * 0.3f);
        f.Host.Press(play);
        // Holding the press adds eggs under the bird. The wait ends at 30 eggs or fails after 900
        // frames, so a short column can't pass for a tall one.
        Assert.True(f.Host.StepUntil(() => CountEggs(column) >= 30, 900));
        f.Host.Release(play);
        // The measurement starts 90 frames after the release, so the bird's rise while eggs were
        // being added stays out of it.
        f.Host.Step(90);
        var bird = GameObject.FindWithTag("Bird").Transform;
        // The limits start inverted, so the first sample sets both of them.
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < 240; i++)
        {
            f.Host.Step();
            low = MathF.Min(low, bird.Position.Y);
            high = MathF.Max(high, bird.Position.Y);
        }
        // With a collider per ground cell the same column bobs by 0.06.
        Assert.InRange(high - low, 0f, 0.045f);
    }

    /// <summary>
    /// Counts the column's direct children tagged "Egg"; the bird and anything nested deeper are
    /// left out.
    /// </summary>
    private static int CountEggs(Transform column)
    {
        int n = 0;
        for (int i = 0; i < column.ChildCount; i++) if (column.GetChild(i).GameObject.Tag == "Egg") n++;
        return n;
    }

    [Theory]
    [InlineData(0, 0f, 7f, 0f, false)]    // at exactly the trigger distance
    [InlineData(0, 0f, 6.9f, 0f, true)]
    [InlineData(0, 0f, -6.9f, 5f, true)]  // behind the bird too, at any height
    [InlineData(1, 0f, 1f, 0f, false)]    // type 1 with its vertical distance left at 0 never moves
    [InlineData(1, 3f, 1f, 2.9f, true)]
    [InlineData(1, 3f, 1f, 3f, false)]
    [InlineData(2, 3f, 1f, 0f, false)]    // any other type never moves
    public void APlatformMovesOnlyWhileTheBirdIsWithinItsDistances(int type, float triggerY, float dx, float dy, bool moves)
    {
        // The bird stands dx to the left of the platform and dy above it, so a negative dx puts it
        // on the right. The target lies 5 units below the platform, far enough that it can't be
        // reached in the two frames this test runs.
        var s = new PlatformScene(new Vector3(20f, 2f, 0f), new Vector3(20f, -3f, 0f), new Vector3(20f - dx, 2f + dy, 0f), type, triggerY);
        s.Host.Step();
        Assert.Equal(moves, s.MovesInAFrame());
        // The distance is horizontal and unsigned, and it is kept up to date even in the cases
        // where the platform stays still: dx = -6.9 gives 6.9.
        Assert.Equal(MathF.Abs(dx), s.Mover.Distance, 3);
    }

    [Fact]
    public void APlatformGlidesToItsTargetAtItsSpeedWithoutOvershootAndAtDepthZero()
    {
        // Platform and target have different depths, 4 and 7, yet the platform must end up at 0,
        // so neither depth may leak into the result. The bird is 2 units away, well inside the
        // trigger distance.
        var s = new PlatformScene(new Vector3(10f, 8f, 4f), new Vector3(10f, -2f, 7f), new Vector3(8f, 0f, 0f), 0);
        s.Host.Step();
        Assert.Equal(0f, s.Platform.Transform.Position.Z);
        // 1.9 s at 5 per second is 9.5 units, which takes the platform from 8 to about -1.5. The
        // range checked below leaves room for the frame already stepped.
        s.Host.StepSeconds(1.9f);
        var halfway = s.Platform.Transform.Position;
        Assert.Equal(10f, halfway.X);
        Assert.InRange(halfway.Y, -1.6f, -1.4f);    // 10 units at 5 per second take 2 s
        s.Host.StepSeconds(0.2f);
        Assert.Equal(new Vector3(10f, -2f, 0f), s.Platform.Transform.Position);
        // Another second at the target must not move it, which would show an overshoot or a jitter
        // around the end point.
        s.Host.StepSeconds(1f);
        Assert.Equal(new Vector3(10f, -2f, 0f), s.Platform.Transform.Position);
    }

    [Fact]
    public void APlatformStopsWhereItIsWhenTheBirdLeavesAndNeverGoesBack()
    {
        var s = new PlatformScene(new Vector3(10f, 0f, 0f), new Vector3(10f, 5f, 0f), new Vector3(9f, 0f, 0f), 0);
        // Half a second covers about 2.5 of the 5 units, so the platform still has way to go when
        // the bird leaves.
        s.Host.StepSeconds(0.5f);
        var stopped = s.Platform.Transform.Position;
        Assert.InRange(stopped.Y, 2f, 3f);
        // The bird is now 20 units away, beyond the trigger distance of 7.
        s.Bird.Transform.Position = new Vector3(30f, 0f, 0f);
        s.Host.StepSeconds(1f);
        Assert.Equal(stopped, s.Platform.Transform.Position);
    }
}
