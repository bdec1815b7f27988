using Kivora.Engine.Audio;
using Kivora.Engine.Platform;
using Kivora.Engine.Rendering;
using Kivora.Game.Content.Art;
using Kivora.Game.Content.Audio;
using Kivora.Game.Keys;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Content;

/// <summary>
/// The sprites and sounds of the splash, loading and home screens, in one place: they come from the art and
/// sound libraries (made once per process); theme swatches are painted here.
/// </summary>
public static class MenuScreenAssets
{
    public const int CharacterCount = 23;
    public const int ThemeCount = 6;
    public const int MultiEffectCount = 9;
    public static readonly int SingleEffectCount = SoundNames.All.Count;
    /// <summary>The run's track and the calm menu loop of the splash and home screens.</summary>
    public const int MusicTrackCount = SoundLibrary.MusicTrackCount;

    private static Sprite _white;
    private static readonly Sprite[] Swatches = new Sprite[ThemeCount];

    private static ArtLibrary Library => ArtLibrary.Shared;

    /// <summary>
    /// Starts painting the splash's sprites and synthesising the effects on worker threads, so that they are ready,
    /// or nearly, when the first scene asks for them (call it at launch, before the window opens); the music tracks
    /// follow on their own. Done when the splash's sprites and the effects are.
    /// </summary>
    public static Task PrepareAsync() => Task.WhenAll(ArtLibrary.PaintAsync(SplashSprites()), SoundLibrary.PrepareAsync());

    /// <summary>What the splash shows: its bird and egg, the loading bar, the privacy card and the services' cards.</summary>
    public static Sprite[] SplashSprites() => new[]
    {
        CharacterPortrait(0), Egg(0), LoadingFrame, LoadingFill, Popup,
        Button(ButtonColor.Blue), Button(ButtonColor.Green), Button(ButtonColor.Grey), Icon(UiIcon.Star),
    };

    /// <summary>The sprites of the home screen and a run with the saved character and theme (see <see cref="ArtLibrary.InUse"/>).</summary>
    public static IReadOnlyList<Sprite> InUse() =>
        Library.InUse(PlayerPrefs.GetInt(ProgressKeys.SelectedChar), PlayerPrefs.GetInt(ProgressKeys.SelectedTheme));

    /// <summary>
    /// Paints what <see cref="InUse"/> lists and is not painted yet, on the cores (at most <paramref name="painters"/>
    /// at once when it is positive), and waits (at once done when all is).
    /// </summary>
    public static void PaintInUse(int painters = 0)
    {
        var sprites = InUse();
        if (!ArtLibrary.IsReady(sprites)) ArtLibrary.Paint(sprites, painters);
    }

    private static SoundLibrary Sounds => SoundLibrary.Shared;

    /// <summary>A plain white square, tinted by the widget's colour (dim layers, touch areas).</summary>
    public static Sprite White => LazyInitializer.EnsureInitialized(ref _white, () => Paint("White", 4, 4, (x, y) => Color.White));

    public static Sprite Panel => Library.Ui.Panel;

    /// <summary>A card with a header ribbon.</summary>
    public static Sprite Popup => Library.Ui.Popup;

    /// <summary>The card with a header ribbon in a taller shape.</summary>
    public static Sprite TallPopup => Library.Ui.TallPopup;

    public static Sprite Button(ButtonColor color) => Library.Ui.Button(color);

    public static Sprite Icon(UiIcon icon) => Library.Ui.Icon(icon);

    public static Sprite Coin => Library.Props.Coin;

    public static Sprite LoadingFrame => Library.Ui.LoadingFrame;

    public static Sprite LoadingFill => Library.Ui.LoadingFill;

    public static Sprite CharacterPortrait(int character) => Library.BirdPortrait(character);

    /// <summary>The character as a dark silhouette with a padlock.</summary>
    public static Sprite CharacterLocked(int character) => Library.BirdLocked(character);

    public static Sprite Egg(int character) => Library.Egg(character);

    public static Sprite Bird(int character) => Library.Bird(character, 0);

    public static string ThemeName(int theme) => Library.ThemeName(theme);

    /// <summary>A rounded card in a theme's sky and ground colours.</summary>
    public static Sprite ThemeSwatch(int theme) => Cached(Swatches, theme, DrawSwatch);

    public static AudioClip MusicTrack(int index) => Sounds.Music(index);

    /// <summary>Sounds that may overlap: the five egg sounds, then the star, the blast, the tick and the click.</summary>
    public static AudioClip MultiEffect(int index) => index switch
    {
        < 5 => Sounds.EggSounds[Math.Max(index, 0)],
        5 => Sounds.Effect(SoundNames.Star),
        6 => Sounds.Effect(SoundNames.Blast),
        7 => Sounds.Effect(SoundNames.Tick),
        _ => Sounds.Effect(SoundNames.Click),
    };

    /// <summary>The named single effects in their fixed order (interface, gameplay, extra).</summary>
    public static AudioClip SingleEffect(int index) => Sounds.Effect(SoundNames.All[Math.Clamp(index, 0, SingleEffectCount - 1)]);

    private static T Cached<T>(T[] cache, int index, Func<int, T> make) where T : class
    {
        if ((uint)index >= (uint)cache.Length) index = 0;
        return LazyInitializer.EnsureInitialized(ref cache[index], () => make(index));
    }

    private static Sprite Paint(string name, int w, int h, Func<float, float, Color> color)
    {
        var tex = new Texture(w, h, name);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
                tex.Pixels[y * w + x] = color(x + 0.5f, y + 0.5f);
        }

        tex.MarkChanged();
        return Sprite.Create(tex, ArtLibrary.PixelsPerUnit, name);
    }

    private static Sprite DrawSwatch(int theme)
    {
        var palette = ThemePalette.Get(theme);
        var sky = palette.SkyFor(1);
        return Paint("Swatch" + theme, 96, 96, (x, y) =>
        {
            var p = y < 48 ? Color.Lerp(sky.Top, sky.Mid, y / 48f) : Color.Lerp(sky.Mid, sky.Bottom, (y - 48f) / 48f);
            // Two steps of ground: grass on soil.
            float groundTop = x < 40 ? 66f : 56f;
            if (y > groundTop + 7f) p = palette.Soil;
            else if (y > groundTop) p = palette.Grass;
            // Rounded corners, soft by a pixel.
            float dx = Math.Max(Math.Abs(x - 48f) - 34f, 0f), dy = Math.Max(Math.Abs(y - 48f) - 34f, 0f);
            float cover = Math.Clamp(14.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
            return new Color(p.R, p.G, p.B, (int)(cover * 255f));
        });
    }
}
