using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Engine.Platform.AdSdk;
using Kivora.Game.Gameplay;
using Kivora.Game.Levels;
using Kivora.Tools.Bot;
using Microsoft.Xna.Framework;
using Xunit;

namespace Kivora.Tests.Gameplay;

public class AutoplayBotTests
{
    private static (int Frames, int Eggs, int Presses) PlayUntilWin(int seed, int budget) => PlayUntilWin(seed, budget, out _);

    private static (int Frames, int Eggs, int Presses) PlayUntilWin(int seed, int budget, out GameSceneFixture f)
    {
        f = new GameSceneFixture();
        var bot = AutoplayBot.Attach(f.Host, seed);
        int frames = 0;
        while (frames < budget && RunStats.Wins == 0)
        {
            f.Host.Step();
            frames++;
        }
        Assert.Equal(1, RunStats.Wins);
        Assert.Equal(0, f.Engine.ExceptionCount);
        return (frames, RunStats.EggsLaid, bot.Presses);
    }

    [Fact]
    public void TheBotWinsTheTestLevelThroughPlayerInputAndContinues()
    {
        var run = PlayUntilWin(seed: 7, budget: 3600, out var f);
        Assert.True(run.Eggs > 0);
        Assert.Equal(0, RunStats.Deaths);
        Assert.Equal(2, PlayerPrefs.GetInt("kivora_levelno"));
        Assert.True(PlayerPrefs.GetInt("kivora_coin") > 0);

        // It presses continue on the win menu and starts the next level.
        Assert.True(f.Host.StepUntil(() => RunStats.Runs == 2, 900));
        Assert.Equal("Level 2", f.Screen.mainleveltxt.text);
    }

    [Fact]
    public void TheSameSeedPlaysTheSameRun()
    {
        // Any seed that wins within the budget; 4 wins the first level without a death.
        var first = PlayUntilWin(seed: 4, budget: 3600);
        var second = PlayUntilWin(seed: 4, budget: 3600);
        Assert.Equal(first, second);
    }

    [Fact]
    public void TheBotRetriesAfterADeath()
    {
        var f = new GameSceneFixture();
        AutoplayBot.Attach(f.Host, 1);
        // A hard block too tall to climb in time stands right in front of the start.
        f.AddPiece('H', 3.5f, 0.5f);
        f.AddPiece('H', 3.5f, 1.5f);
        f.AddPiece('H', 3.5f, 2.5f);
        f.AddPiece('H', 3.5f, 3.5f);
        Assert.True(f.Host.StepUntil(() => RunStats.Deaths == 1, 600));
        Assert.True(f.Host.StepUntil(() => RunStats.Runs == 2, 600), "the bot presses retry and starts again");
        Assert.Equal(0, f.Engine.ExceptionCount);
    }

    [Fact]
    public void TheBotClosesAFullScreenAdThatCoversTheStartScreen()
    {
        // Whether an ad has loaded by the end of the splash depends on the machine's speed; here one always has.
        SimulatedAdNetwork.ResetForTests();
        var f = new GameSceneFixture();
        var ad = new InterstitialAd("bot-test-interstitial");
        ad.LoadAd(AdRequest.Plain());
        Assert.True(SimulatedAdNetwork.WaitIdle(20), "the ad network did not answer");
        var sdk = AdSdkSystem.Register(f.Engine);
        ad.Show();
        Assert.True(sdk.IsFullScreenUp);

        AutoplayBot.Attach(f.Host, 1);
        Assert.True(f.Host.StepUntil(() => RunStats.Runs == 1, 600), "the bot closes the ad and starts a run");
        Assert.False(sdk.IsFullScreenUp);
        Assert.Equal(0, f.Engine.ExceptionCount);
    }
    [Fact]
    public void TheBotWaitsUnderWhatIsLeftOfABlastedWallBeforeItClimbs()
    {
        // The foot of a wall of four is gone (blasted in power-up mode): its top three hang over the ground, and a
        // wall of three follows. Climbing early puts the bird into the hanging blocks; the column passes under
        // them and climbs after.
        var f = new GameSceneFixture();
        f.FlattenWorld();
        for (int k = 1; k <= 3; k++) f.AddPiece('W', 10.5f, 0.5f + k);
        for (int k = 0; k < 3; k++) f.AddPiece('W', 15.5f, 0.5f + k);

        AutoplayBot.Attach(f.Host, 1);
        Assert.True(f.Host.StepUntil(() => RunStats.Runs == 1, 600));
        Assert.True(f.Host.StepUntil(() => RunStats.Deaths > 0 || f.Manager.Transform.Position.X > 18f, 900));
        Assert.Equal(0, RunStats.Deaths);
    }

    /// <summary>
    /// A wall of two on a platform whose target lies <paramref name="dy"/> away but which never moves: a player sees
    /// the wall where it stands, not where it was meant to go, and climbs only one that stands in the way.
    /// </summary>
    [Theory]
    [InlineData(0f, -4f, true)]
    [InlineData(-2f, 4f, false)]
    public void TheBotMeetsAStillPlatformWhereItIsNotWhereItsTargetIs(float bottom, float dy, bool climbs)
    {
        var f = new GameSceneFixture();
        f.FlattenWorld();
        var platform = new GameObject("TestPlatform");
        platform.Transform.Position = new Vector3(10.5f, bottom + 1f, 0f);
        var target = new GameObject("TestTarget");
        target.Transform.Position = new Vector3(10.5f, bottom + 1f + dy, 0f);
        var mover = platform.AddComponent<MovingPlatfromBehaviour>();
        mover.target = target.Transform;
        mover.movingType = 2;
        for (int k = 0; k < 2; k++) f.AddPiece('W', 10.5f, bottom + 0.5f + k).Transform.SetParent(platform.Transform, true);

        AutoplayBot.Attach(f.Host, 1);
        Assert.True(f.Host.StepUntil(() => RunStats.Runs == 1, 600));
        Assert.True(f.Host.StepUntil(() => RunStats.Deaths > 0 || f.Manager.Transform.Position.X > 14f, 600));
        Assert.Equal(0, RunStats.Deaths);
        Assert.Equal(climbs, RunStats.EggsLaid > 0);
    }
}
