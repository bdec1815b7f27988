/*
 * Hands out sprites and sound clips, the sprites mostly by forwarding to the shared ArtLibrary.
 * White and the theme swatches are painted here through Paint, and the clips are computed as
 * 16-bit samples. Indexed items go through Cached, which builds one on first request and returns
 * the same object afterwards, so the first call bears the cost and callers share the result.
 * Sweep, Notes, Noise and Tune make the clips: they shape waves from Osc, or noise, with Envelope
 * and pass the result through ToSample.
 */
using Kivora.Engine.Audio;
using Kivora.Engine.Rendering;
using Kivora.Game.Content.Art;
using Microsoft.Xna.Framework;

namespace Kivora.Game.Content;

/// <summary>
/// The sprites and sounds of the splash, loading and home screens, in one place: sprites come from the art
/// library; sounds are synthesised here until the sound library takes over behind the same calls.
/// Everything is made once per process and cached.
/// </summary>
public static class AppArt
{
    public const int CharacterCount = 23;
    public const int ThemeCount = 6;
    public const int MultiEffectCount = 3;
    public const int SingleEffectCount = 18;
    public const int MusicTrackCount = 1;

    private const int SampleRate = 22050;

    private static Sprite _white;
    /// <summary>
    /// The lengths of these arrays are also the index ranges Cached accepts, so a new item needs
    /// its count raised as well as its own case.
    /// </summary>
    private static readonly Sprite[] Swatches = new Sprite[ThemeCount];
    private static readonly AudioClip[] Music = new AudioClip[MusicTrackCount];
    private static readonly AudioClip[] Multi = new AudioClip[MultiEffectCount];
    private static readonly AudioClip[] Single = new AudioClip[SingleEffectCount];

    private static ArtLibrary Library => ArtLibrary.Shared;

    /// <summary>A plain white square, tinted by the widget's colour (dim layers, touch areas).</summary>
    public static Sprite White => _white ??= Paint("White", 4, 4, (x, y) => Color.White);

    public static Sprite Panel => Library.Ui.Panel;

    /// <summary>A card with a header ribbon.</summary>
    public static Sprite Popup => Library.Ui.Popup;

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

    /// <summary>
    /// The index only enters the clip's name; Tune renders the same melody whatever it is.
    /// </summary>
    public static AudioClip MusicTrack(int index) => Cached(Music, index, i => Tune("Music" + i));

    /// <summary>0 egg laid, 1 star collected, 2 block blasted.</summary>
    public static AudioClip MultiEffect(int index) => Cached(Multi, index, i => i switch
    {
        0 => Sweep("Pop", 0.08f, 420f, 900f, Wave.Triangle, 0.6f),
        1 => Notes("Star", new[] { 1568f, 2093f }, 0.07f, Wave.Sine, 0.5f),
        _ => Noise("Blast", 0.25f, 0.7f),
    });

    /// <summary>0 to 5 cheerful, 6 to 12 sad, 13 to 17 short ticks.</summary>
    public static AudioClip SingleEffect(int index) => Cached(Single, index, i =>
    {
        if (i <= 5)
        {
            // One step of i raises the root by two semitones: 0 gives 392 Hz and 5 about 698 Hz.
            // The factors 1.25, 1.5 and 2 add a major chord and the octave.
            float root = 392f * MathF.Pow(2f, i / 12f * 2f);
            return Notes("Right" + i, new[] { root, root * 1.25f, root * 1.5f, root * 2f }, 0.08f, Wave.Triangle, 0.5f);
        }
        // The starting pitch drops by 18 Hz per index, from 330 at 6 to 222 at 12, and the slide
        // ends at 110 each time.
        if (i <= 12) return Sweep("Wrong" + i, 0.35f, 330f - (i - 6) * 18f, 110f, Wave.Square, 0.3f);
        return Sweep("Tick" + i, 0.05f, 1200f + (i - 13) * 150f, 800f + (i - 13) * 150f, Wave.Sine, 0.5f);
    });

    private static T Cached<T>(T[] cache, int index, Func<int, T> make) where T : class
    {
        // The cast turns a negative index into a huge number, so one comparison catches both ends.
        // An index out of range falls back to item 0: SingleEffect(18) returns the clip of
        // SingleEffect(0).
        if ((uint)index >= (uint)cache.Length) index = 0;
        return cache[index] ??= make(index);
    }

    /// <summary>
    /// The color function is asked at pixel centres, hence the added 0.5, and the rows are stored
    /// one after another.
    /// </summary>
    private static Sprite Paint(string name, int w, int h, Func<float, float, Color> color)
    {
        var tex = new Texture(w, h, name);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                tex.Pixels[y * w + x] = color(x + 0.5f, y + 0.5f);
        // The pixel array is written directly, so the texture has to be told that its content
        // changed.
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
            // y grows towards the ground here: grass takes the first 7 pixels past the ground line
            // and soil the rest. Soil is tested first because its pixels would pass the grass test
            // too.
            if (y > groundTop + 7f) p = palette.Soil;
            else if (y > groundTop) p = palette.Grass;
            // Rounded corners, soft by a pixel.
            float dx = Math.Max(Math.Abs(x - 48f) - 34f, 0f), dy = Math.Max(Math.Abs(y - 48f) - 34f, 0f);
            // dx and dy tell how far a pixel lies outside an inner square of half-width 34, which
            // makes the corners arcs of about 14 pixels. At the middle of an edge, x = 0.5, the
            // distance is 13.5 and cover is 1; in the corner pixel it is about 19.1 and cover is
            // 0.
            float cover = Math.Clamp(14.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
            return new Color(p.R, p.G, p.B, (int)(cover * 255f));
        });
    }

    // ----- sound: simple waves with short attack and decay so that nothing clicks -----

    private enum Wave { Sine, Triangle, Square }

    /// <summary>
    /// The phase counts cycles, not radians, and only its fraction matters, so it may grow past 1.
    /// The square wave peaks at 0.6 where the other two reach 1.
    /// </summary>
    private static float Osc(Wave wave, float phase)
    {
        float f = phase - MathF.Floor(phase);
        return wave switch
        {
            Wave.Sine => MathF.Sin(f * MathF.Tau),
            Wave.Triangle => 1f - 4f * MathF.Abs(f - 0.5f),
            _ => f < 0.5f ? 0.6f : -0.6f,
        };
    }

    /// <summary>
    /// Rises from 0 to 1 in 5 ms, then falls as the square of the time left: halfway through the
    /// decay the level is 0.25. The Max around 1 - rest matters past the end, where squaring a
    /// negative value would make the sound swell again.
    /// </summary>
    private static float Envelope(float t, float length)
    {
        const float attack = 0.005f;
        if (t < attack) return t / attack;
        // The floor of 0.001 keeps the division finite when the length is no longer than the
        // attack.
        float rest = (t - attack) / Math.Max(0.001f, length - attack);
        return MathF.Max(0f, 1f - rest) * MathF.Max(0f, 1f - rest);
    }

    private static AudioClip Sweep(string name, float seconds, float from, float to, Wave wave, float volume)
    {
        int n = (int)(seconds * SampleRate);
        var s = new short[n];
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            // The phase is summed sample by sample because the pitch moves; multiplying the
            // current frequency by t would bend the pitch too far.
            phase += (from + (to - from) * t / seconds) / SampleRate;
            s[i] = ToSample(Osc(wave, phase) * Envelope(t, seconds) * volume);
        }
        return new AudioClip(name, s, SampleRate);
    }

    private static AudioClip Notes(string name, float[] freqs, float noteSeconds, Wave wave, float volume)
    {
        int per = (int)(noteSeconds * SampleRate);
        var s = new short[per * freqs.Length];
        for (int k = 0; k < freqs.Length; k++)
            for (int i = 0; i < per; i++)
            {
                // Time restarts with each note, so each has its own attack and fades out before
                // the next begins.
                float t = i / (float)SampleRate;
                s[k * per + i] = ToSample(Osc(wave, freqs[k] * t) * Envelope(t, noteSeconds) * volume);
            }
        return new AudioClip(name, s, SampleRate);
    }

    private static AudioClip Noise(string name, float seconds, float volume)
    {
        int n = (int)(seconds * SampleRate);
        var s = new short[n];
        // A fixed start value gives the same noise on each run. It must not be 0, because the
        // shift and xor steps would then stay at 0.
        uint state = 0x9E3779B9u;
        float low = 0f;
        for (int i = 0; i < n; i++)
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            float white = (state & 0xFFFF) / 32768f - 1f;
            // Moves a quarter of the way to each new value, which dulls the hiss and lowers its
            // level; the factor 2 below makes up for some of that.
            low += (white - low) * 0.25f;
            s[i] = ToSample(low * Envelope(i / (float)SampleRate, seconds) * volume * 2f);
        }
        return new AudioClip(name, s, SampleRate);
    }

    /// <summary>A cheerful 8-second loop: a pentatonic melody over a bouncing bass, 120 beats a minute.</summary>
    private static AudioClip Tune(string name)
    {
        // Semitones above A3; -1 is a rest. Eighth notes.
        int[] melody = { 7, 9, 12, 9, 14, 12, 9, 7, 4, 7, 9, -1, 7, 4, 2, 4, 7, 9, 12, 14, 16, 14, 12, 9, 12, 9, 7, 4, 2, 4, 7, -1 };
        // One entry lasts two eighths, so these 16 span the 32 melody steps exactly.
        int[] bass = { -12, -5, -12, -5, -7, 0, -7, 0, -3, 4, -3, 4, -5, 2, -5, 2 };
        const float eighth = 0.25f;
        // Cut to 5512 whole samples, so the 32 steps make 176384 samples, a hair under 8 seconds.
        int per = (int)(eighth * SampleRate);
        var s = new short[per * melody.Length];
        for (int k = 0; k < melody.Length; k++)
        {
            int b = bass[k / 2 % bass.Length];
            // The bass sounds an octave below its numbers: -12 gives 220 * 2^-2 = 55 Hz. In the
            // melody 12 gives 440 Hz, and a rest gives 0, which leaves the bass alone.
            float bassHz = 220f * MathF.Pow(2f, (b - 12) / 12f);
            float leadHz = melody[k] < 0 ? 0f : 220f * MathF.Pow(2f, melody[k] / 12f);
            for (int i = 0; i < per; i++)
            {
                float t = i / (float)SampleRate;
                // Time since the bass note began; odd steps add one eighth so that its wave and
                // envelope carry on instead of starting again.
                float bt = (k % 2) * eighth + t;
                float v = Osc(Wave.Triangle, bassHz * bt) * Envelope(bt, eighth * 2f) * 0.35f;
                // The square wave adds at most 0.6 * 0.25 = 0.15 to the bass's 0.35, so the mix
                // peaks at 0.5 and is not clipped.
                if (leadHz > 0f) v += Osc(Wave.Square, leadHz * t) * Envelope(t, eighth) * 0.25f;
                s[k * per + i] = ToSample(v);
            }
        }
        return new AudioClip(name, s, SampleRate);
    }

    /// <summary>
    /// Clamping comes before the cast because a value beyond the range of short would not survive
    /// it. Full level is 32000, just under the limit of 32767.
    /// </summary>
    private static short ToSample(float v) => (short)(Math.Clamp(v, -1f, 1f) * 32000f);
}
