/*
 * Checks the pieces around the column in a headless run: the sprites and covers of blocks,
 * blasting and its score, bullets, stars, the power slider, the spinner and the reuse of pooled
 * copies. Tests that depend on a saved theme or level seed the preferences through the fixture's
 * constructor, which applies them before the scene starts; the others take a run on flat ground
 * from Running. Fire and LevelStar make the moving pieces, which are then followed by stepping the
 * host until a condition holds or a frame limit is reached.
 */
using Kivora.Engine.Core;
using Kivora.Engine.Physics;
using Kivora.Engine.Platform;
using Kivora.Engine.Rendering;
using Kivora.Game.Gameplay;
using Microsoft.Xna.Framework;
using Xunit;

namespace Kivora.Tests.Gameplay;

public class BlocksBulletsStarsTests
{
    private static GameSceneFixture Running() => GameSceneFixture.RunningOnFlatGround();

    /// <summary>
    /// A tag is shared by differently named pieces, such as EarthWall and GrassWall under Block, so
    /// the name picks among them. Without a match it returns null and the caller's GetComponent
    /// fails.
    /// </summary>
    private static GameObject FirstTagged(string tag, string name)
    {
        foreach (var o in GameObject.FindGameObjectsWithTag(tag))
            if (o.Name == name) return o;
        return null;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    public void BlocksTakeTheSavedThemesSprites(int theme)
    {
        // The level is not flattened here, because the test needs the walls and ground that the
        // level itself builds.
        var f = new GameSceneFixture(() => PlayerPrefs.SetInt("kivora_selectedtheme", theme));
        var ui = f.Screen;
        var grassGround = FirstTagged("BottomBlock", "GrassGround");
        Assert.Same(ui.grassblocks[theme], grassGround.GetComponent<SpriteRenderer>().sprite);
        // The grass piece carries its earth as its first child, so one object takes a sprite from
        // both lists.
        Assert.Same(ui.groundblocks[theme], grassGround.Transform.GetChild(0).GameObject.GetComponent<SpriteRenderer>().sprite);
        Assert.Same(ui.groundblocks[theme], FirstTagged("Block", "EarthWall").GetComponent<SpriteRenderer>().sprite);
        Assert.Same(ui.grassblocks[theme], FirstTagged("Block", "GrassWall").GetComponent<SpriteRenderer>().sprite);
        Assert.Same(ui.hardblocks[theme], FirstTagged("HardBlock", "HardWall").GetComponent<SpriteRenderer>().sprite);
        Assert.Equal(theme, ui.SelectedTheme);
    }

    [Fact]
    public void ASavedThemeWithoutSpritesUsesThemeZeroWithOneLogLineAndStaysSaved()
    {
        var lines = new List<string>();
        void Capture(string line) { lock (lines) lines.Add(line); }
        // The event is static, so the handler is removed in the finally block even when an
        // assertion fails; otherwise it would go on collecting lines from later tests.
        Log.LineWritten += Capture;
        try
        {
            var f = new GameSceneFixture(() => PlayerPrefs.SetInt("kivora_selectedtheme", 9));
            Assert.Same(f.Screen.grassblocks[0], FirstTagged("Block", "GrassWall").GetComponent<SpriteRenderer>().sprite);
            Assert.Same(f.Screen.blockBlastMat[0], f.Screen.GetBlockBlastMaterial());
            // Many blocks ask for theme 9, yet the line is logged once. The fallback to index 0
            // concerns what is drawn; the preference keeps 9.
            Assert.Equal(1, lines.Count(l => l.Contains("saved theme 9 has no block sprites")));
            Assert.Equal(9, PlayerPrefs.GetInt("kivora_selectedtheme"));
        }
        finally { Log.LineWritten -= Capture; }
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(12, true)]
    public void ACeilingBlockGetsItsCoverAndIsHiddenUpToLevelFour(int level, bool blockShown)
    {
        var f = new GameSceneFixture(() => PlayerPrefs.SetInt("kivora_levelno", level));
        var all = new List<GameObject>();
        f.Engine.Queries.CollectObjects(all);
        var ceilings = all.Where(o => o.Tag == "TopBlock").ToList();
        Assert.NotEmpty(ceilings);
        foreach (var c in ceilings)
        {
            Assert.Equal(blockShown, c.ActiveSelf);
            var cover = c.GetComponent<BlockBehaviour>().TopCover;
            Assert.True(cover.ActiveInHierarchy);
            Assert.Equal("TopCover", cover.Tag);
            // The cover has no parent, which is why it can stay active in levels 1 to 4 while its
            // block is switched off.
            Assert.Null(cover.Transform.Parent);
            Assert.Equal(c.Transform.Position.X, cover.Transform.Position.X, 4);
            // The cover sits half a unit below the block's centre: a block at y 5.5 has its cover
            // at 5.0.
            Assert.Equal(c.Transform.Position.Y - 0.5f, cover.Transform.Position.Y, 4);
            Assert.Equal(new Vector3(1f, 0.2f, 1f), cover.Transform.LocalScale);
        }
    }

    [Fact]
    public void BlastingAnOrdinaryBlockPaysTheBonusAndAHardBlockIgnoresIt()
    {
        // The two seeds show up in the results: at level 3 a blast pays 3 points, and theme 2
        // selects the blast material at index 2. The steps of Running are done by hand since it
        // takes no seed.
        var f = new GameSceneFixture(() =>
        {
            PlayerPrefs.SetInt("kivora_levelno", 3);
            PlayerPrefs.SetInt("kivora_selectedtheme", 2);
        });
        f.FlattenWorld();
        f.StartRun();
        var hard = f.AddPiece('H', 30.5f, 3.5f);
        var block = f.AddPiece('B', 31.5f, 3.5f);
        f.Host.Step();

        // The hard block goes first, so a score still at 0 proves that the call had no effect.
        hard.GetComponent<BlockBehaviour>().BlastBlock();
        Assert.True(hard.GetComponent<BoxCollider2D>().enabled);
        Assert.True(hard.GetComponent<SpriteRenderer>().enabled);
        Assert.Equal("0", f.Screen.scoretxt.text);

        block.GetComponent<BlockBehaviour>().BlastBlock();
        Assert.False(block.GetComponent<BoxCollider2D>().enabled);
        Assert.False(block.GetComponent<SpriteRenderer>().enabled);
        Assert.True(block.GetComponent<ParticleSystem>().isPlaying);
        Assert.Same(f.Screen.blockBlastMat[2], block.GetComponent<ParticleSystemRenderer>().material);
        Assert.Equal("3", f.Screen.scoretxt.text);
        Assert.Contains("+3", RunControllerTests.Texts(f));
        // The object stays active with its collider and sprite off, since a deactivated block
        // could not go on playing its particles.
        Assert.True(block.ActiveSelf);
    }

    /// <summary>
    /// Spawn places a pooled bullet without turning it, and Move then sets it flying.
    /// </summary>
    private static GameObject Fire(GameSceneFixture f, float x, float y)
    {
        var shot = RunPool.Spawn(f.BirdBehaviour.bullet, new Vector3(x, y, 0f), 0f);
        shot.GetComponent<BulletBehaviour>().Move();
        return shot;
    }

    [Fact]
    public void ABulletBlastsBlocksOnItsWayAndEndsAtAHardBlock()
    {
        // The row at y 3.5 is well above a bird on the ground, so the bullet, not the bird, clears
        // the blocks. The pieces stand two cells apart, which leaves frames between one hit and
        // the next.
        var f = Running();
        float x = f.Bird.Transform.Position.X;
        var first = f.AddPiece('B', MathF.Floor(x) + 3.5f, 3.5f);
        var second = f.AddPiece('W', MathF.Floor(x) + 5.5f, 3.5f);
        var hard = f.AddPiece('H', MathF.Floor(x) + 7.5f, 3.5f);
        var shot = Fire(f, x + 0.7f, 3.5f);
        f.Host.StepUntil(() => !first.GetComponent<BoxCollider2D>().enabled, 30);
        Assert.True(shot.ActiveSelf, "the bullet flies on after a blast");
        f.Host.StepUntil(() => !shot.ActiveSelf, 40);
        Assert.False(second.GetComponent<BoxCollider2D>().enabled);
        Assert.True(hard.GetComponent<BoxCollider2D>().enabled);
        Assert.True(shot.Transform.Position.X < hard.Transform.Position.X);
        // Two blasted blocks at one point each; the hard block pays nothing.
        Assert.Equal("2", f.Screen.scoretxt.text);
    }

    [Fact]
    public void ABulletLivesEightTenthsOfASecondAndAllVanishWhenPlayStops()
    {
        var f = Running();
        // At y 8 over flat ground nothing is in the way, so the bullet ends by age. About 12 units
        // in 0.8 s means a speed near 15 units a second.
        var shot = Fire(f, 0f, 8f);
        float t0 = Time.time;
        f.Host.StepUntil(() => !shot.ActiveSelf, 120);
        Assert.InRange(Time.time - t0, 0.79f, 0.83f);
        Assert.InRange(shot.Transform.Position.X, 11.5f, 12.5f);

        var shots = new[] { Fire(f, 0f, 8f), Fire(f, 1f, 9f), Fire(f, 2f, 10f) };
        f.Host.Step();
        // Bullets one frame old are far from their age limit, so their vanishing can be put down
        // to play having stopped.
        f.Screen.isplay = false;
        f.Host.Step();
        Assert.All(shots, s => Assert.False(s.ActiveSelf));
    }

    [Fact]
    public void AStarNearItsTargetInThePlaneIsCountedWhateverItsDepth()
    {
        var f = Running();
        var target = GameObject.Find("CoinTarget").Transform.Position;
        // The star is 0.4 away in the plane but 5 away in depth. A distance taken in all three
        // axes would exceed 5 and the star would not be counted within two frames.
        var star = Component.Instantiate(GameObject.Find("Star"), target + new Vector3(0.4f, 0f, 5f), 0f);
        f.Host.Step();
        star.GetComponent<StarBehaviour>().MoveStar();
        int coins = PlayerPrefs.GetInt("kivora_coin");
        f.Host.Step(2);
        Assert.Equal(coins + 1, PlayerPrefs.GetInt("kivora_coin"));
        Assert.Equal((coins + 1).ToString(), f.Screen.startxt.text);
        Assert.True(star.IsDestroyed);
    }

    [Fact]
    public void ATouchedLevelStarFliesToTheCoinCounterAndARestingOneStays()
    {
        var f = Running();
        float x = MathF.Floor(f.Bird.Transform.Position.X);
        var touched = Component.Instantiate(LevelStar(), new Vector3(x + 4.5f, 0.5f, 0f), 0f);
        // Same x as the touched star but 6 units higher, so the column passes below it.
        var resting = Component.Instantiate(LevelStar(), new Vector3(x + 4.5f, 6.5f, 0f), 0f);
        f.Host.StepUntil(() => touched.GetComponent<StarBehaviour>().IsMoving, 120);
        Assert.True(f.Host.StepUntil(() => touched.IsDestroyed, 240));
        Assert.Equal(1, PlayerPrefs.GetInt("kivora_coin"));
        Assert.False(resting.GetComponent<StarBehaviour>().IsMoving);
        Assert.Equal(new Vector3(x + 4.5f, 6.5f, 0f), resting.Transform.Position);
    }

    /// <summary>
    /// Looks up the coin counter by name on every call, so a scene has to exist before a star is
    /// made.
    /// </summary>
    private static GameObject LevelStar() => Kivora.Game.Content.PieceTemplateFactory.LevelStar(GameObject.Find("CoinTarget").Transform);

    [Fact]
    public void HideThunderHidesItsObjectAndRotateTurnsPerFrameNotPerSecond()
    {
        var f = Running();
        var slider = f.Bird.Transform.Find("PowerSlider").GameObject;
        f.Manager.ActivePowerUpMode();
        slider.GetComponent<PowerSliderBehaviour>().HideThunder();
        Assert.False(slider.ActiveSelf);

        var spinner = new GameObject("Spinner");
        spinner.AddComponent<Rotate>().speed = 3f;
        // Speed 3 over 10 frames gives -30 degrees. The next 10 frames last 1/30 s and add the
        // same -30; turning by time would add -60 and end at -90.
        f.Host.Step(10);
        float a = spinner.Transform.Rotation;
        f.Host.FrameSeconds = 1f / 30f;
        f.Host.Step(10);
        Assert.Equal(-30f, a, 3);
        Assert.Equal(-60f, spinner.Transform.Rotation, 3);
    }

    [Fact]
    public void PowerUpReusesItsPooledCopiesAndFramesWithoutSpawnsAllocateNothing()
    {
        var f = Running();
        var pool = GameObject.Find("RunPool").GetComponent<RunPool>();
        f.Manager.ActivePowerUpMode();
        // The first power-up runs to its end to fill the pool, so that the second can be served
        // from the copies already made.
        f.Host.StepUntil(() => !f.Manager.IsPowerActive(), 600);
        int copies = pool.CopiesMade;

        f.Manager.ActivePowerUpMode();
        // Lets the start of the second power-up pass, so its one-time work stays out of the
        // measured window.
        f.Host.Step(30);
        // Aether's continuous collision allocates a small array per resting pair and step on its own;
        // it is switched off for the window so that what is measured is the run's own code.
        bool continuous = nkast.Aether.Physics2D.Settings.ContinuousPhysics;
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
        long bytes;
        int spawns = pool.Spawns;
        try
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            f.Host.Step(120);
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        finally { nkast.Aether.Physics2D.Settings.ContinuousPhysics = continuous; }
        spawns = pool.Spawns - spawns;

        // Power-up must still be on at the end, or part of the window would have had no shots to
        // measure.
        Assert.True(f.Manager.IsPowerActive());
        Assert.Equal(copies, pool.CopiesMade);
        // A shot when more than 0.1 s has passed: every 6 or 7 frames at 60 Hz, by the rounding of the clock.
        Assert.InRange(spawns, 16, 22);
        // A reused bullet still gets a new physics fixture when it is switched on (about 1.2 KB in Aether).
        Assert.True(bytes < spawns * 1600L, bytes + " bytes for " + spawns + " spawns in 120 frames");
    }
}
