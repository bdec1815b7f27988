/*
 * Checks that the sprites painted ahead cover what the splash and home screens draw, and that
 * building a library paints nothing by itself. The two screen tests step a headless game a few
 * frames so its scene is up, gather the drawn sprites through Shown and look them up in the set
 * meant for that screen. A sprite outside the set fails the test under its own name.
 */
using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Engine.Rendering;
using Kivora.Engine.UI;
using Kivora.Game.Content;
using Kivora.Game.Content.Art;
using Kivora.Game.Keys;
using Kivora.Tests.Gameplay;
using Xunit;

namespace Kivora.Tests.Content;

/// <summary>
/// The art is painted ahead only for what a screen shows at once: a sprite a scene shows that is left out of its set
/// would be drawn blank for its first frames.
/// </summary>
public class ArtInUseTests
{
    [Fact]
    public void A_library_paints_nothing_until_asked_and_then_only_what_was_asked()
    {
        // A library built here starts unpainted whatever other tests have already drawn from
        // ArtLibrary.Shared.
        ArtLibrary art = ArtLibrary.Build();
        Assert.All(art.AllSprites(), s => Assert.False(s.Texture.HasPixels, s.Name));
        IReadOnlyList<Sprite> inUse = art.InUse(4, 2);
        ArtLibrary.Paint(inUse);
        Assert.True(ArtLibrary.IsReady(inUse));
        // Character 5 and themes 3 and 1 lie outside the request for character 4 and theme 2.
        Assert.False(art.BirdPortrait(5).Texture.HasPixels);
        Assert.False(art.GrassBlock(3).Texture.HasPixels);
        Assert.DoesNotContain(art.Decorations(1)[0], inUse);
    }

    [Fact]
    public void Everything_the_splash_shows_is_in_its_set()
    {
        var host = new HeadlessHost(450, 900);
        GameScenes.Register(host.Engine.SceneManager);
        host.Start(0);
        host.Step(2);
        var painted = new HashSet<Sprite>(MenuScreenAssets.SplashSprites());
        Assert.All(Shown(host.Engine), s => Assert.True(painted.Contains(s), s.Name + " is shown on the splash but not painted ahead"));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(7, 3)]
    [InlineData(22, 5)]
    public void Everything_the_home_screen_shows_is_in_the_set_of_the_saved_character_and_theme(int character, int theme)
    {
        var game = new GameSceneFixture(() =>
        {
            // These saved numbers must match the ones given to InUse below, or the screen and the
            // set would belong to different choices.
            PlayerPrefs.SetInt(ProgressKeys.SelectedChar, character);
            PlayerPrefs.SetInt(ProgressKeys.SelectedTheme, theme);
        });
        game.Host.Step(3);
        var painted = new HashSet<Sprite>(ArtLibrary.Shared.InUse(character, theme));
        Assert.All(Shown(game.Engine), s => Assert.True(painted.Contains(s), s.Name + " is shown on the home screen but not painted ahead"));
    }

    /// <summary>The painted sprites of every renderer and image that draws now.</summary>
    private static List<Sprite> Shown(GameEngine engine)
    {
        var objects = new List<GameObject>();
        engine.Queries.CollectObjects(objects);
        var shown = new List<Sprite>();
        foreach (GameObject obj in objects)
        {
            if (!obj.ActiveInHierarchy) continue;
            // The property pattern also fails on a missing component or a null sprite, so neither
            // needs a check of its own.
            if (obj.GetComponent<SpriteRenderer>() is { isActiveAndEnabled: true, sprite: { } s }) shown.Add(s);
            if (obj.GetComponent<Image>() is { isActiveAndEnabled: true, sprite: { } i }) shown.Add(i);
        }
        // Sprites on textures that cannot be repainted are dropped, so the callers do not demand
        // them in the painted-ahead sets.
        shown.RemoveAll(s => !s.Texture.Repaintable);
        return shown;
    }
}
