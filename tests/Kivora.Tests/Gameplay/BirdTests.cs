/*
 * Steps a headless run frame by frame and checks how the bird reacts to what is above and below
 * it, to perfect gates, walls and power-up, and how its idle animation and shots are timed. A test
 * takes a run already under way from Running, puts pieces ahead of the bird, steps the host and
 * reads the outcome from the bird, the manager, the preferences or the screen texts. Time,
 * PlayerPrefs and GameObject.Find are static, so those reads are not tied to a particular fixture
 * object.
 */
using System.Globalization;
using Kivora.Engine.Core;
using Kivora.Engine.Physics;
using Kivora.Engine.Platform;
using Kivora.Engine.Rendering;
using Kivora.Game.Gameplay;
using Microsoft.Xna.Framework;
using Xunit;

namespace Kivora.Tests.Gameplay;

public class BirdTests
{
    private static GameSceneFixture Running() => GameSceneFixture.RunningOnFlatGround();

    [Theory]
    [InlineData("Block", true)]
    [InlineData("TopBlock", true)]
    [InlineData("TopCover", true)]
    [InlineData("HardBlock", true)]
    [InlineData("Egg", false)]
    [InlineData("Finish", false)]
    public void OnlyBlocksRightAboveTheBirdCountAsNoRoom(string tag, bool touches)
    {
        var f = Running();
        // The box spans y 1.1 to 2.1, just over a bird standing on the ground, and reaches from 10
        // units behind it to 20 ahead, so the bird is still under it after two frames.
        f.AddBox(tag, new Vector2(f.Bird.Transform.Position.X + 5f, 1.6f), new Vector2(30f, 1f));
        f.Host.Step(2);
        Assert.Equal(touches, f.BirdBehaviour.istouchtop);
    }

    [Fact]
    public void GravityAndDustFollowWhatIsBelow()
    {
        var f = Running();
        var body = f.Bird.GetComponent<Rigidbody2D>();
        var dust = f.BirdBehaviour.groundparticle;
        Assert.Equal(1f, body.gravityScale);
        Assert.True(dust.ActiveSelf, "dust on the ground");

        // Standing on an egg keeps gravity at 1 just as the ground does, but the dust belongs to
        // the ground alone.
        f.LayEggs(1);
        f.Host.Step(20);
        Assert.Equal(1f, body.gravityScale);
        Assert.False(dust.ActiveSelf, "no dust on an egg");

        // Lifted 6 units, the bird has nothing close below it, and one frame is enough for gravity
        // to rise to 4.
        f.Bird.Transform.Position += new Vector3(0f, 6f, 0f);
        f.Host.Step();
        Assert.Equal(4f, body.gravityScale);
        Assert.False(dust.ActiveSelf);
    }

    [Fact]
    public void ThreePerfectGatesStartPowerUpGatesDuringItAreIgnoredAndTheCountStartsAgain()
    {
        var f = Running();
        float x = f.Bird.Transform.Position.X;
        // Gates 0 to 2 build the streak, gate 3 is met during power-up and gate 4 lies far enough
        // off to be met after it. Floor plus 0.5 puts a gate at a cell centre: 7.3 becomes 7.5.
        var gates = new[] { x + 3f, x + 6f, x + 9f, x + 15f, x + 50f }.Select(gx => f.AddPiece('P', MathF.Floor(gx) + 0.5f, 0.5f)).ToArray();

        f.Host.StepUntil(() => !gates[0].ActiveSelf, 120);
        Assert.Equal(5.5f, f.Manager.speed);
        Assert.Contains("Perfect x1", RunControllerTests.Texts(f));
        f.Host.StepUntil(() => !gates[1].ActiveSelf, 120);
        Assert.Contains("Perfect x2", RunControllerTests.Texts(f));
        f.Host.StepUntil(() => !gates[2].ActiveSelf, 120);
        Assert.True(f.Manager.IsPowerActive());
        Assert.Equal(0, f.BirdBehaviour.PerfectCount);

        // Being 2 units past the gate rules out that it is still active merely because the bird
        // has not reached it.
        f.Host.StepUntil(() => f.Bird.Transform.Position.X > gates[3].Transform.Position.X + 2f, 120);
        Assert.True(gates[3].ActiveSelf, "a gate met in power-up mode stays");
        Assert.Equal(0, f.BirdBehaviour.PerfectCount);

        // The count of 1 shows that the streak began again from zero, and the speed is the same
        // 5.5 as after the very first gate, so the power-up leaves no lasting raise.
        f.Host.StepUntil(() => !gates[4].ActiveSelf, 900);
        Assert.False(f.Manager.IsPowerActive());
        Assert.Equal(1, f.BirdBehaviour.PerfectCount);
        Assert.Equal(5.5f, f.Manager.speed);
    }

    [Fact]
    public void InPowerUpOnlyAHardBlockDeathCounts()
    {
        var f = Running();
        f.Manager.ActivePowerUpMode();
        // The argument decides: 0 is ignored during power-up and the run plays on, while 1 kills
        // the bird, ends power-up and stops play.
        f.BirdBehaviour.BirdDead(0);
        Assert.False(f.BirdBehaviour.isdead);
        Assert.True(f.Manager.IsPowerActive());
        Assert.True(f.Screen.isplay);

        f.BirdBehaviour.BirdDead(1);
        Assert.True(f.BirdBehaviour.isdead);
        Assert.False(f.Manager.IsPowerActive());
        Assert.False(f.Screen.isplay);
    }

    [Fact]
    public void DeathAtAWallSavesThePlaceAndShowsTheReloadMenuASecondLater()
    {
        var f = Running();
        f.Host.Step(30);
        var wall = f.AddPiece('B', MathF.Floor(f.Bird.Transform.Position.X) + 4.5f, 0.5f);
        float xBefore = 0f;
        // The condition records the position while the bird lives, so on the check that first sees
        // it dead, xBefore still holds the value from the check before.
        Assert.True(f.Host.StepUntil(() =>
        {
            if (!f.BirdBehaviour.isdead) xBefore = f.Bird.Transform.Position.X;
            return f.BirdBehaviour.isdead;
        }, 200));
        float diedAt = Time.time;
        // Counted after the death, so the comparison further down shows that no further vibration
        // comes while the menu is awaited.
        int vibrations = Device.VibrateCount;

        string saved = PlayerPrefs.GetString("kivora_deadpos");
        var parts = saved.Split(',');
        Assert.Equal(2, parts.Length);
        float x = float.Parse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture);
        float y = float.Parse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture);
        // Equal text after a round trip means the number was saved in full precision with a
        // decimal point, whatever the machine's culture; a decimal comma would also break the
        // split into two parts.
        Assert.Equal(parts[0], x.ToString("R", CultureInfo.InvariantCulture));
        Assert.DoesNotContain(" ", saved);
        // The saved place lies 0.25 behind the last living position, with 0.2 of slack for the
        // travel within a frame: from 10 it must fall between 9.55 and 9.95.
        Assert.InRange(x, xBefore - 0.25f - 0.2f, xBefore - 0.25f + 0.2f);
        Assert.InRange(y, 0.4f, 0.6f);
        Assert.True(x < wall.Transform.Position.X - 0.5f);

        Assert.Equal(1, RunStats.Deaths);
        Assert.False(f.Screen.isplay);
        Assert.Equal(0, PlayerPrefs.GetInt("kivora_tmpscore"));
        Assert.Equal("Parent", f.Bird.Transform.Parent.Name);
        Assert.False(f.BirdBehaviour.laser.GameObject.ActiveSelf);
        // Frame 3 is not part of the idle cycle 0, 1, 2, 1. It is checked again once the menu is
        // up, to show that the animation has not replaced it.
        Assert.Same(f.BirdBehaviour.birdidleframe[3], f.Bird.GetComponent<SpriteRenderer>().sprite);
        Assert.Null(GameObject.Find("ReloadMenu"));

        f.Host.StepUntil(() => GameObject.Find("ReloadMenu") != null, 120);
        Assert.InRange(Time.time - diedAt, 0.98f, 1.05f);
        Assert.Equal(RigidbodyConstraints2D.None, f.Bird.GetComponent<Rigidbody2D>().constraints);
        Assert.True(f.Bird.Transform.Position.X < x, "the dead bird is knocked back");
        Assert.Equal(vibrations, Device.VibrateCount);
        Assert.Same(f.BirdBehaviour.birdidleframe[3], f.Bird.GetComponent<SpriteRenderer>().sprite);
    }

    [Fact]
    public void IdleFramesPlayZeroOneTwoOneFasterInPowerUp()
    {
        var f = Running();
        var sr = f.Bird.GetComponent<SpriteRenderer>();
        var frames = f.BirdBehaviour.birdidleframe;
        // Steps until the sprite has changed n times and notes the new frame's index and the time,
        // so the gap between two entries is how long one frame was shown.
        List<(int Frame, float At)> Watch(int n)
        {
            var seen = new List<(int, float)>();
            var last = sr.sprite;
            while (seen.Count < n)
            {
                f.Host.Step();
                if (sr.sprite == last) continue;
                last = sr.sprite;
                seen.Add((Array.IndexOf(frames, last), Time.time));
            }
            return seen;
        }

        var calm = Watch(8);
        var order = calm.Select(s => s.Frame).ToArray();
        // Watching can begin anywhere in the four-step cycle, so the first 0 is at index 3 at the
        // latest; eight changes then still leave the five compared here.
        int start = Array.IndexOf(order, 0);
        Assert.Equal(new[] { 0, 1, 2, 1, 0 }, order.Skip(start).Take(5));
        Assert.InRange(calm[^1].At - calm[^2].At, 0.09f, 0.12f);

        f.Manager.ActivePowerUpMode();
        var fast = Watch(8);
        Assert.InRange(fast[^1].At - fast[^2].At, 0.04f, 0.07f);
    }

    [Fact]
    public void InPowerUpTheBirdShootsEveryTenthOfASecondFromItsFront()
    {
        var f = Running();
        f.Manager.ActivePowerUpMode();
        var shots = new List<(float At, float Dx)>();
        var seen = new HashSet<GameObject>();
        for (int i = 0; i < 60; i++)
        {
            f.Host.Step();
            foreach (var b in Active<BulletBehaviour>(f))
            {
                // A bullet is entered once, on the first frame it is seen moving, so Dx is
                // measured before it has flown far from the bird.
                if (b.IsMoving && seen.Add(b.GameObject) && shots.Count < 5)
                    shots.Add((Time.time, b.Transform.Position.X - f.Bird.Transform.Position.X));
            }

            if (shots.Count == 5) break;
        }
        Assert.Equal(5, shots.Count);
        for (int i = 1; i < shots.Count; i++) Assert.InRange(shots[i].At - shots[i - 1].At, 0.1f, 0.12f);
        Assert.All(shots, s => Assert.InRange(s.Dx, 0.6f, 1.0f));
    }

    /// <summary>
    /// Lists the components of type T whose object is active along with its parents. A component's
    /// own enabled flag is not looked at.
    /// </summary>
    internal static List<T> Active<T>(GameSceneFixture f) where T : Behaviour
    {
        var all = new List<GameObject>();
        f.Engine.Queries.CollectObjects(all);
        var list = new List<T>();
        foreach (var o in all)
        {
            var c = o.GetComponent<T>();
            if (c != null && o.ActiveInHierarchy) list.Add(c);
        }
        return list;
    }
}
