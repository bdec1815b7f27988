using System.Diagnostics;
using System.Globalization;
using Kivora.Engine.Audio;
using Kivora.Engine.Core;

namespace Kivora.Game.Content.Audio;

/// <summary>
/// Every sound of the game, synthesised by our own code: the five egg sounds, the death sound, the
/// single effects by name (<see cref="SoundNames"/>) and the music loops. Effects are built once per
/// process on first use; each music track is built the first time it is asked for, as a score that is
/// rendered while it plays (<see cref="MusicLoop"/>), so no loop is ever held as samples. All of it is
/// deterministic: 44.1 kHz mono, every clip at one loudness (<see cref="Loudness.TargetDbfs"/>) with its peaks
/// under <see cref="Loudness.PeakCeilingDbfs"/>, so no sound stands out and the sources all play at full volume.
/// </summary>
public sealed class SoundLibrary
{
    public const int SampleRate = 44100;

    /// <summary>Track 0 plays during runs; track 1 is the calmer menu loop.</summary>
    public const int MusicTrackCount = 2;

    private static readonly Lazy<SoundLibrary> SharedLibrary = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly Dictionary<string, AudioClip> _effects;
    private readonly AudioClip[] _music;
    private readonly AudioClip _silence = new("silence", new short[1], SampleRate);
    private readonly HashSet<string> _reportedUnknown = new(StringComparer.Ordinal);

    private SoundLibrary(AudioClip[] eggs, AudioClip death, Dictionary<string, AudioClip> effects, TimeSpan buildTime)
    {
        EggSounds = eggs;
        Death = death;
        _effects = effects;
        BuildTime = buildTime;
        _music = new AudioClip[MusicTrackCount];
        for (int i = 0; i < MusicTrackCount; i++)
        {
            int track = i;
            // A loop is made as it plays: neither the device nor the clip holds its samples.
            _music[i] = new AudioClip("music" + track.ToString(CultureInfo.InvariantCulture), () => BuildMusic(track), SampleRate);
        }
    }

    public static SoundLibrary Shared => SharedLibrary.Value;

    /// <summary>Builds the effects and both music loops on worker threads (call it at launch); done when the effects are.</summary>
    public static Task PrepareAsync() => Task.Run(() =>
    {
        SoundLibrary lib = SharedLibrary.Value;
        // A scene can start a loop before it is made: the sound back end plays it once it is ready.
        for (int i = 0; i < MusicTrackCount; i++) _ = lib._music[i].PrepareAsync();
    });

    /// <summary>Synthesises a fresh set of effects (tests and tools; the game uses <see cref="Shared"/>).</summary>
    public static SoundLibrary Build()
    {
        var clock = Stopwatch.StartNew();
        var eggs = new AudioClip[5];
        for (int i = 0; i < eggs.Length; i++)
        {
            int egg = i;
            eggs[i] = Effect("egg" + i.ToString(CultureInfo.InvariantCulture), () => EffectSounds.Egg(NewSynth(100 + egg), egg));
        }
        AudioClip death = Effect("death", () => EffectSounds.Death(NewSynth(200)));
        var effects = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        for (int i = 0; i < SoundNames.All.Count; i++)
        {
            string name = SoundNames.All[i];
            int salt = 300 + i;
            effects[name] = Effect(name, () => EffectSounds.Build(NewSynth(salt), name));
        }
        clock.Stop();
        Log.Info("sounds built: " + (effects.Count + 6).ToString(CultureInfo.InvariantCulture) + " effects in "
            + clock.Elapsed.TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture) + " ms");
        return new SoundLibrary(eggs, death, effects, clock.Elapsed);
    }

    public TimeSpan BuildTime { get; }

    /// <summary>The five egg-laying sounds, rising in pitch; played in turn 0, 1, 2, 3, 4, 0 ...</summary>
    public IReadOnlyList<AudioClip> EggSounds { get; }

    public AudioClip Death { get; }

    public IReadOnlyList<string> EffectNames => SoundNames.All;

    /// <summary>A single effect by name; an unknown name logs once and gives a silent clip.</summary>
    public AudioClip Effect(string name)
    {
        if (name != null && _effects.TryGetValue(name, out AudioClip clip)) return clip;
        lock (_reportedUnknown)
            if (_reportedUnknown.Add(name ?? "(null)")) Log.Warn("no sound effect named " + (name ?? "(null)") + ", playing silence");
        return _silence;
    }

    /// <summary>The single effects in <see cref="SoundNames.All"/> order, for a sound manager's list.</summary>
    public AudioClip[] Effects()
    {
        var list = new AudioClip[SoundNames.All.Count];
        for (int i = 0; i < list.Length; i++) list[i] = _effects[SoundNames.All[i]];
        return list;
    }

    /// <summary>Every clip of the library: the egg sounds, the death sound, the single effects and the music loops.</summary>
    public AudioClip[] AllClips()
    {
        var all = new List<AudioClip>(EggSounds) { Death };
        all.AddRange(Effects());
        all.AddRange(_music);
        return all.ToArray();
    }

    /// <summary>A music loop, made the first time it is asked for; an unknown track logs and gives track 0.</summary>
    public AudioClip Music(int track)
    {
        if ((uint)track >= MusicTrackCount)
        {
            Log.Warn("no music track " + track.ToString(CultureInfo.InvariantCulture) + ", playing track 0");
            track = 0;
        }
        return _music[track];
    }

    private static IStreamedSound BuildMusic(int track)
    {
        var clock = Stopwatch.StartNew();
        Synth s = NewSynth(900 + track);
        IStreamedSound loop = MusicLoop.Make(track == 0 ? MusicComposer.RunTheme(s) : MusicComposer.MenuTheme(s));
        Log.Info("music track " + track.ToString(CultureInfo.InvariantCulture) + " built in "
            + clock.Elapsed.TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture) + " ms"
            + (loop is MusicLoop ? "" : " (limited, so packed whole)"));
        return loop;
    }

    // Each clip gets its own seeded generator, so one clip's noise never depends on another's.
    private static Synth NewSynth(int salt) => new(SampleRate, 0x9E3779B9u * (uint)(salt + 1));

    /// <summary>An effect, synthesised now so that it plays at once; made again the same way if the device let it go.</summary>
    private static AudioClip Effect(string name, Func<float[]> synthesise)
    {
        var clip = new AudioClip(name, () => Finish(synthesise()), SampleRate);
        _ = clip.Samples;
        return clip;
    }

    private static short[] Finish(float[] buf)
    {
        var s = new Synth(SampleRate);
        s.FadeEdges(buf);
        Loudness.Normalize(buf, SampleRate);
        return Synth.ToPcm(buf);
    }
}
