/*
 * Follows the eggs under the bird through a headless run: their gravity and dust, how power-up
 * cashes them in from the ground, how walls knock them out of the column and when those left
 * behind fall asleep. Tests lay eggs through the fixture, let them settle and then change one
 * thing, such as power-up, a wall or the column's height. ColumnEggs lists the manager's children
 * from the lowest up, so an egg that leaves the column drops out of a later list; tests that
 * follow such an egg keep their own reference.
 */
using Kivora.Engine.Core;
using Kivora.Engine.Physics;
using Kivora.Engine.Platform;
using Kivora.Engine.Rendering;
using Kivora.Game.Gameplay;
using Microsoft.Xna.Framework;
using Xunit;

namespace Kivora.Tests.Gameplay;

public class EggTests
{
    private static GameSceneFixture Running() => GameSceneFixture.RunningOnFlatGround();

    [Fact]
    public void GravityAndDustOfEggsFollowWhatIsBelow()
    {
        var f = Running();
        f.LayEggs(2);
        f.Host.Step(20);
        var eggs = f.ColumnEggs();
        var low = eggs[0].GetComponent<EggBehaviour>();
        var high = eggs[1].GetComponent<EggBehaviour>();
        Assert.True(low.groundparticle.ActiveSelf);
        Assert.False(high.groundparticle.ActiveSelf);
        Assert.Equal(1f, eggs[0].GetComponent<Rigidbody2D>().gravityScale);
        Assert.Equal(1f, eggs[1].GetComponent<Rigidbody2D>().gravityScale);

        // Moving the manager carries its children along, so the eggs keep their order in the air.
        // The low egg loses the ground and gets gravity 4, while the high one still has an egg
        // below it and keeps 1.
        f.Manager.Transform.Position += new Vector3(0f, 6f, 0f);
        f.Host.Step();
        Assert.Equal(4f, eggs[0].GetComponent<Rigidbody2D>().gravityScale);
        Assert.False(low.groundparticle.ActiveSelf);
        Assert.Equal(1f, eggs[1].GetComponent<Rigidbody2D>().gravityScale);
    }

    [Fact]
    public void OutsidePowerUpAGroundEggStaysInTheColumn()
    {
        var f = Running();
        f.LayEggs(3);
        // Three seconds at 60 Hz on the ground, far longer than the tenth of a second after which
        // power-up cashes in the lowest egg.
        f.Host.Step(180);
        Assert.Equal(3, f.ColumnEggs().Count);
        Assert.All(f.ColumnEggs(), e => Assert.True(e.GetComponent<SpriteRenderer>().enabled));
    }

    [Fact]
    public void PowerUpCashesTheColumnInFromTheGroundUpEggByEgg()
    {
        var f = Running();
        f.LayEggs(4);
        f.Host.Step(30);
        var eggs = f.ColumnEggs();
        int coins = PlayerPrefs.GetInt("kivora_coin");
        f.Manager.ActivePowerUpMode();
        float t0 = Time.time;
        // Zero stands for not hidden yet, which works because the clock is already past zero once
        // a run is under way.
        var hiddenAt = new float[eggs.Count];
        f.Host.StepUntil(() =>
        {
            for (int i = 0; i < eggs.Count; i++)
                if (hiddenAt[i] == 0f && !eggs[i].GetComponent<SpriteRenderer>().enabled) hiddenAt[i] = Time.time;
            return hiddenAt.All(h => h > 0f);
        }, 300);

        Assert.InRange(hiddenAt[0] - t0, 0.09f, 0.14f);
        // An egg is cashed in after it has come down to the ground, so the times rise from the
        // lowest egg up, at least 0.1 s apart.
        for (int i = 1; i < eggs.Count; i++) Assert.True(hiddenAt[i] - hiddenAt[i - 1] >= 0.1f, "egg " + i + " waits until it stands on the ground");
        Assert.All(eggs, e => Assert.Equal("Parent", e.Transform.Parent.Name));
        Assert.All(eggs, e => Assert.False(e.GetComponent<BoxCollider2D>().enabled));
        // Each of the four eggs is worth one coin, credited when its star arrives, so this wait
        // goes on after the eggs are hidden.
        Assert.True(f.Host.StepUntil(() => PlayerPrefs.GetInt("kivora_coin") == coins + 4, 240), "every burst star reaches the coin counter");
    }

    [Fact]
    public void AnEggKnockedOutInPowerUpBurstsAtOnceAndIsNotCashedAgain()
    {
        var f = Running();
        f.LayEggs(2);
        f.Host.Step(30);
        var low = f.ColumnEggs()[0];
        f.Manager.ActivePowerUpMode();
        low.GetComponent<EggBehaviour>().EggDead();
        Assert.False(low.GetComponent<SpriteRenderer>().enabled);
        Assert.Equal("Parent", low.Transform.Parent.Name);
        Assert.True(low.GetComponent<ParticleSystem>().isPlaying);
        f.Host.Step(30);
        // Cashing in on the ground switches the collider off, as the test above shows, so a
        // collider still on after 30 frames means that rule left this egg alone.
        Assert.True(low.GetComponent<BoxCollider2D>().enabled, "not burst a second time by the ground rule");
        Assert.False(low.GetComponent<EggBehaviour>().InColumn);
    }

    [Theory]
    [InlineData('B')]
    [InlineData('W')]
    [InlineData('H')]
    public void AWallKnocksTheLowEggOutAndItStaysBehindVisible(char piece)
    {
        var f = Running();
        f.LayEggs(3);
        f.Host.Step(10);
        var low = f.ColumnEggs()[0];
        // The wall is one cell high at ground level, so it meets the lowest egg and the other two
        // pass over it with the bird.
        var wall = f.AddPiece(piece, MathF.Floor(f.Bird.Transform.Position.X) + 5.5f, 0.5f);
        f.Host.Step(150);
        Assert.False(f.BirdBehaviour.isdead);
        Assert.Equal("Parent", low.Transform.Parent.Name);
        Assert.True(low.GetComponent<SpriteRenderer>().enabled);
        // The egg's front sensor is switched off on leaving the column, though the egg itself
        // stays visible and rests before the wall.
        Assert.False(low.Transform.Find("FrontSensor").GameObject.GetComponent<BoxCollider2D>().enabled);
        Assert.True(low.Transform.Position.X < wall.Transform.Position.X - 0.5f);
        Assert.Equal(2, f.ColumnEggs().Count);
    }

    /// <summary>
    /// An egg out of the column that lies far behind it sleeps there for the rest of the run: knocked out by a wall
    /// it rests on the ground (and is still seen there), burst in power-up it has fallen through the ground.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnEggLeftFarBehindTheColumnSleeps(bool burst)
    {
        var f = Running();
        f.LayEggs(3);
        f.Host.Step(10);
        var low = f.ColumnEggs()[0];
        if (burst)
        {
            f.Manager.ActivePowerUpMode();
            Assert.True(f.Host.StepUntil(() => !low.GetComponent<BoxCollider2D>().enabled, 120), "the ground cashes the low egg in");
            // Ending power-up as soon as the low egg is cashed in keeps the bird on the usual
            // rules for the long way that follows.
            f.Manager.DeActivePowerUpMode();
        }
        else
        {
            f.AddPiece('W', MathF.Floor(f.Bird.Transform.Position.X) + 5.5f, 0.5f);
            Assert.True(f.Host.StepUntil(() => !low.GetComponent<EggBehaviour>().InColumn, 150), "the wall knocks the low egg out");
        }
        var body = low.GetComponent<Rigidbody2D>();
        float x = low.Transform.Position.X;
        Assert.True(f.Host.StepUntil(() => f.Manager.Transform.Position.X - x > 15f, 600));
        // At a little over 15 units behind, the egg must still be awake; by the time it sleeps,
        // the column is at least 20 ahead.
        Assert.False(body.IsSleeping(), "still within reach of the column");

        Assert.True(f.Host.StepUntil(() => body.IsSleeping(), 120));
        Assert.True(f.Manager.Transform.Position.X - x >= 20f);
        var lying = low.Transform.Position;
        f.Host.Step(60);
        // Exact equality after 60 more frames shows that a sleeping egg does not creep or go on
        // falling.
        Assert.Equal(lying, low.Transform.Position);
        Assert.False(low.GetComponent<EggBehaviour>().groundparticle.ActiveSelf);
        if (burst)
        {
            Assert.True(lying.Y < -10f, "it had fallen through the ground");
        }
        else
        {
            Assert.InRange(lying.Y, 0.4f, 0.6f);
            Assert.True(low.GetComponent<SpriteRenderer>().enabled);
        }
        Assert.Equal(0, f.Engine.ExceptionCount);
    }

    [Fact]
    public void InPowerUpTheBirdBlastsBlocksInARowOutsideItDies()
    {
        var f = Running();
        float x = MathF.Floor(f.Bird.Transform.Position.X);
        // The first three blocks touch one another and the fourth follows after a gap, so blasting
        // has to work both without a pause and again later.
        var blocks = new[] { 3.5f, 4.5f, 5.5f, 8.5f }.Select(dx => f.AddPiece('B', x + dx, 0.5f)).ToArray();
        f.Manager.ActivePowerUpMode();
        f.Host.Step(150);
        Assert.False(f.BirdBehaviour.isdead);
        Assert.All(blocks, b => Assert.False(b.GetComponent<BoxCollider2D>().enabled));

        // The second scene is built after the last read of the first, because the fixture's
        // constructor clears the shared preferences and its lookups go through static calls.
        var f2 = Running();
        f2.AddPiece('B', MathF.Floor(f2.Bird.Transform.Position.X) + 3.5f, 0.5f);
        f2.Host.Step(60);
        Assert.True(f2.BirdBehaviour.isdead);
    }
}
