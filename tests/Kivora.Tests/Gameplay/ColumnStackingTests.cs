/*
 * Checks that a tall column of eggs with the bird on top stays in line, and that a fast column
 * loses just the eggs a wall blocks. Both tests lay eggs at speed 0, let them settle and then set
 * the manager's speed by hand.
 */
using Kivora.Engine.Core;
using Microsoft.Xna.Framework;
using Xunit;

namespace Kivora.Tests.Gameplay;

public class ColumnStackingTests
{
    /// <summary>
    /// Expects egg centres one unit apart, within 0.1, starting near y 0.5 on the ground, with the
    /// bird one unit above the last egg and all at the manager's x.
    /// </summary>
    private static void AssertStacked(GameSceneFixture f, int expected)
    {
        var eggs = f.ColumnEggs();
        Assert.Equal(expected, eggs.Count);
        float columnX = f.Manager.Transform.Position.X;
        Assert.InRange(eggs[0].Transform.Position.Y, 0.45f, 0.56f);
        for (int i = 1; i < eggs.Count; i++)
        {
            float gap = eggs[i].Transform.Position.Y - eggs[i - 1].Transform.Position.Y;
            Assert.InRange(gap, 0.9f, 1.1f);
        }
        foreach (var e in eggs) Assert.Equal(columnX, e.Transform.Position.X, 3);
        float birdGap = f.Bird.Transform.Position.Y - eggs[^1].Transform.Position.Y;
        Assert.InRange(birdGap, 0.9f, 1.1f);
        Assert.Equal(columnX, f.Bird.Transform.Position.X, 3);
    }

    [Fact]
    public void SixtyEggsStayStackedStandingAndMoving()
    {
        var f = new GameSceneFixture();
        f.FlattenWorld();
        f.StartRun();
        f.Manager.speed = 0f;
        f.LayEggs(60);
        f.Host.Step(120);
        AssertStacked(f, 60);

        f.Manager.speed = 5f;
        for (int i = 0; i < 4; i++)
        {
            f.Host.Step(45);
            AssertStacked(f, 60);
        }
        Assert.Equal(0, f.Engine.ExceptionCount);
    }

    [Fact]
    public void AFastColumnAtTheCappedFrameTimeLosesItsLowEggsAtAWallWithoutPassingIt()
    {
        var f = new GameSceneFixture();
        f.FlattenWorld();
        f.StartRun();
        f.Manager.speed = 0f;
        f.LayEggs(8);
        f.Host.Step(60);
        float wallX = MathF.Floor(f.Manager.Transform.Position.X) + 6.5f;
        // Three pieces at y 0.5, 1.5 and 2.5 face the lowest three of the eight eggs, so five
        // remain.
        for (int r = 0; r < 3; r++) f.AddPiece('W', wallX, 0.5f + r);
        f.Manager.speed = 7f;
        // The longest frame gives the longest move per step, where passing through a wall is
        // likeliest.
        f.Host.FrameSeconds = GameEngine.MaxFrameTime;
        f.Host.Step(60);

        Assert.False(f.BirdBehaviour.isdead);
        Assert.Equal(5, f.ColumnEggs().Count);
        var left = GameObject.Find("Parent").Transform;
        Assert.Equal(3, left.ChildCount);
        for (int i = 0; i < left.ChildCount; i++)
        {
            var p = left.GetChild(i).Position;
            Assert.True(p.X <= wallX - 0.99f, "a knocked-out egg went into the wall at x " + p.X);
        }
        Assert.True(f.Manager.Transform.Position.X > wallX + 5f);
    }
}
