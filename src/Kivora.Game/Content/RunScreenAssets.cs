using Kivora.Engine.Audio;
using Kivora.Engine.Rendering;
using Kivora.Game.Content.Art;
using Kivora.Game.Content.Audio;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Content;

/// <summary>
/// Every sprite and sound of the run, in one place: the art library's sprites (64 pixels per world unit) and
/// the sound library's clips. The screen overlays are the library's pictures stretched over the view here.
/// </summary>
public static class RunScreenAssets
{
    public const float PixelsPerUnit = ArtLibrary.PixelsPerUnit;
    public const int ThemeCount = 6;

    /// <summary>The camera shows 10 × 20 units at rest: the overlays cover that.</summary>
    private const float ViewWidth = 10f;

    private static readonly Dictionary<int, Sprite[]> BirdCache = new();
    private static readonly Dictionary<int, Sprite[]> EggCache = new();
    private static Sprite _vignette, _haptic, _bolt;

    private static ArtLibrary Art => ArtLibrary.Shared;
    private static SoundLibrary Sound => SoundLibrary.Shared;
    private static PropSprites Props => Art.Props;

    // ----- characters -----

    /// <summary>The bird's frames: three idle poses, then the dead frame.</summary>
    public static Sprite[] BirdFrames(int character) => Cached(BirdCache, character, c => Art.BirdFrames(c));

    /// <summary>The egg at rest, then its laying frames: squash, stretch, settle.</summary>
    public static Sprite[] EggFrames(int character) => Cached(EggCache, character, c => new[]
    {
        Art.Egg(c), Art.EggLaying(c, 0), Art.EggLaying(c, 1), Art.EggLaying(c, 2),
    });

    // ----- level pieces -----

    /// <summary>A grass-topped block; theme 0's is named "GreenBlock", the name blocks recognise.</summary>
    public static Sprite GrassBlock(int theme) => Art.GrassBlock(theme);

    /// <summary>An earth block; theme 0's is named "GroundBlock".</summary>
    public static Sprite GroundBlock(int theme) => Art.GroundBlock(theme);

    public static Sprite HardBlock(int theme) => Art.HardBlock(theme);

    /// <summary>A theme's blast debris, already in its colour.</summary>
    public static Sprite BlastChunk(int theme) => Art.BlastChunk(theme);

    public static Color BlastColor(int theme) => Art.BlastColor(theme);

    /// <summary>The sky of a theme at level 1.</summary>
    public static (Color Top, Color Mid, Color Bottom) Sky(int theme) => Sky(theme, 1);

    /// <summary>The sky of a theme and level (the meadow changes its sky with the level).</summary>
    public static (Color Top, Color Mid, Color Bottom) Sky(int theme, int level)
    {
        SkyGradient sky = Art.Sky(theme, level);
        return (sky.Top, sky.Mid, sky.Bottom);
    }

    /// <summary>The thin cover under a ceiling block; a unit square, scaled flat by the block.</summary>
    public static Sprite Cover => Art.CeilingCover(0);

    public static Sprite CeilingCover(int theme) => Art.CeilingCover(theme);

    public static Sprite Star => Props.Star;

    public static Sprite Bullet => Props.Bullet;

    public static Sprite FinishTile => Props.FinishTile;

    /// <summary>The birdhouse at the level's end, 2 × 3 units, its pivot at the foot of its post.</summary>
    public static Sprite Nest => Props.Home;

    public static Sprite Flag => Props.FinishFlag;

    /// <summary>The glowing ring of a "Perfect" trigger, 1.5 wide and six high like its sensor column.</summary>
    public static Sprite PerfectBeam => Props.PerfectGate;

    // ----- overlays and effects -----

    /// <summary>The power-up mode's glowing edge, stretched over the view (10 × 20 units).</summary>
    public static Sprite Vignette => LazyInitializer.EnsureInitialized(ref _vignette, () => OverView(Props.Vignette, "VignetteView"));

    /// <summary>The shake's white edge flash over the view.</summary>
    public static Sprite HapticFlash => LazyInitializer.EnsureInitialized(ref _haptic, () => OverView(Props.ShakeFlash, "ShakeFlashView"));

    /// <summary>The power orb's fill, drawn up to its "_Cutoff" from the bottom.</summary>
    public static Sprite PowerFill => Props.PowerOrbFill;

    public static Sprite PowerRing => Props.PowerOrbFrame;

    /// <summary>The bolt over the power orb, drawn smaller than the library's so the orb's fill shows around it.</summary>
    public static Sprite Thunder => LazyInitializer.EnsureInitialized(ref _bolt, () => new Sprite(Props.PowerBolt.Texture, Props.PowerBolt.Rect, Props.PowerBolt.Pivot, Props.PowerBolt.PixelsPerUnit * 1.5f, "PowerBoltSmall"));

    public static Sprite Dust => Props.Dust;

    /// <summary>A white dot that particles tint (egg shells).</summary>
    public static Sprite Chunk => Props.Dot;

    public static Sprite White => MenuScreenAssets.White;

    // ----- run screen -----

    public static Sprite Panel => Art.Ui.Panel;

    public static Sprite Popup => Art.Ui.Popup;

    public static Sprite Card => Art.Ui.Card;

    public static Sprite ButtonFace(ButtonColor color) => Art.Ui.Button(color);

    public static Sprite Icon(UiIcon icon) => Art.Ui.Icon(icon);

    public static Sprite Coin => Props.Coin;

    public static Sprite ProgressFrame => Art.Ui.ProgressFrame;

    public static Sprite ProgressFill => Art.Ui.ProgressFill;

    public static Sprite Rays => Props.Rays;

    /// <summary>The three guide pages: hold to lay and climb; walls knock eggs out; three "Perfect" rings start the fever.</summary>
    public static Sprite GuidePage(int page) => Art.Guide.Page(page);

    // ----- sounds -----

    /// <summary>Egg-laying sounds 0 to 4, rising in pitch.</summary>
    public static AudioClip EggSound(int i) => Sound.EggSounds[Math.Clamp(i, 0, Sound.EggSounds.Count - 1)];

    public static AudioClip DeathSound => Sound.Death;

    // ----- cache -----

    private static Sprite OverView(Sprite s, string name) =>
        new(s.Texture, s.Rect, new Vector2(0.5f, 0.5f), s.Rect.Width / ViewWidth, name);

    private static Sprite[] Cached(Dictionary<int, Sprite[]> cache, int character, Func<int, Sprite[]> make)
    {
        lock (cache)
        {
            if (cache.TryGetValue(character, out var f)) return f;
            f = make(character);
            cache[character] = f;
            return f;
        }
    }
}
