using Kivora.Engine.Audio;
using Kivora.Engine.Core;
using Kivora.Game.Content.Audio;
using Xunit;

namespace Kivora.Tests.Content;

public class SoundLibraryTests
{
    private static SoundLibrary Sounds => SoundLibrary.Shared;

    [Fact]
    public void Every_clip_is_44k_mono_pcm_at_a_sane_level()
    {
        Assert.Equal(5, Sounds.EggSounds.Count);
        Assert.True(Sounds.EffectNames.Count >= 18);
        var effects = Sounds.EggSounds.Append(Sounds.Death).Concat(Sounds.Effects()).ToList();
        Assert.Equal(effects.Count, effects.Select(c => c.Name).Distinct().Count());
        foreach (AudioClip clip in effects)
        {
            Assert.Equal(44100, clip.SampleRate);
            Assert.InRange(clip.Length, 0.03f, 2f);
            double peak = PeakDb(clip);
            Assert.True(peak <= -5.5 && peak >= -20, $"{clip.Name} peaks at {peak:0.0} dBFS");
            Assert.Equal(0, clip.Samples[0]);
            Assert.Equal(0, clip.Samples[^1]);
        }
        for (int t = 0; t < SoundLibrary.MusicTrackCount; t++)
        {
            AudioClip music = Sounds.Music(t);
            Assert.InRange(music.Length, 15f, 20f);
            Assert.True(PeakDb(music) < -9, "music sits under the effects");
        }
    }

    [Fact]
    public void Egg_sounds_rise_in_pitch_from_first_to_fifth()
    {
        double last = 0;
        foreach (AudioClip egg in Sounds.EggSounds)
        {
            // Zero crossings over the ringing part (after the upward sweep) follow the pitch.
            int from = 44100 * 50 / 1000, to = 44100 * 100 / 1000, crossings = 0;
            for (int i = from + 1; i < to; i++)
                if ((egg.Samples[i - 1] < 0) != (egg.Samples[i] < 0)) crossings++;
            Assert.True(crossings > last, $"{egg.Name} is not higher than the one before");
            last = crossings;
        }
    }

    [Fact]
    public void Music_loops_without_a_click_at_the_seam()
    {
        for (int t = 0; t < SoundLibrary.MusicTrackCount; t++)
        {
            short[] s = Sounds.Music(t).Samples;
            int biggestStep = 0;
            for (int i = 1; i < s.Length; i++) biggestStep = Math.Max(biggestStep, Math.Abs(s[i] - s[i - 1]));
            int seam = Math.Abs(s[0] - s[^1]);
            Assert.True(seam <= biggestStep / 4, $"track {t}: jump of {seam} at the loop point (largest step inside: {biggestStep})");
        }
        // Track 0 also starts and ends in silence, so even a player that cannot loop sample-exactly is safe.
        short[] run = Sounds.Music(0).Samples;
        Assert.InRange((int)run[0], -200, 200);
        Assert.InRange((int)run[^1], -200, 200);
    }

    [Fact]
    public void Two_builds_sound_identical()
    {
        SoundLibrary again = SoundLibrary.Build();
        foreach (string name in Sounds.EffectNames)
            Assert.Equal(Sounds.Effect(name).Samples, again.Effect(name).Samples);
        for (int i = 0; i < 5; i++) Assert.Equal(Sounds.EggSounds[i].Samples, again.EggSounds[i].Samples);
        Assert.Equal(Sounds.Death.Samples, again.Death.Samples);
    }

    [Fact]
    public void Unknown_effects_and_tracks_log_and_fall_back()
    {
        var lines = new List<string>();
        void Hook(string line) => lines.Add(line);
        Log.LineWritten += Hook;
        try
        {
            AudioClip silent = Sounds.Effect("kazoo");
            Assert.All(silent.Samples, v => Assert.Equal(0, v));
            Sounds.Effect("kazoo");
            Assert.Same(Sounds.Music(0), Sounds.Music(7));
        }
        finally
        {
            Log.LineWritten -= Hook;
        }
        Assert.Single(lines, l => l.Contains("kazoo"));
        Assert.Contains(lines, l => l.Contains("music track 7"));
    }

    [Fact]
    public void Pcm_conversion_bends_overs_and_drops_non_numbers()
    {
        short[] pcm = Synth.ToPcm(new[] { 0f, 0.5f, 1f, 3f, -3f, float.NaN, float.PositiveInfinity });
        Assert.Equal(0, pcm[0]);
        Assert.InRange((int)pcm[1], 16380, 16390);
        Assert.True(pcm[2] < 32767 && pcm[2] > 31000);
        Assert.True(pcm[3] >= pcm[2] && pcm[3] <= 32767);
        Assert.True(pcm[4] <= -pcm[2] && pcm[4] >= -32768);
        Assert.Equal(0, pcm[5]);
        Assert.Equal(0, pcm[6]);

        var buf = new[] { 0.1f, -0.25f, 0.2f };
        Synth.Normalize(buf, -6f);
        Assert.Equal(0.501f, MathF.Abs(buf[1]), 3);
    }

    [Fact]
    public void Envelope_rises_holds_and_releases_to_silence()
    {
        var env = new Envelope(0.01f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(0f, env.At(0f, 1f));
        Assert.Equal(1f, env.At(0.01f, 1f), 2);
        Assert.Equal(0.5f, env.At(0.9f, 1f), 2);
        Assert.InRange(env.At(1.1f, 1f), 0.05f, 0.5f);
        Assert.Equal(0f, env.At(1.2f, 1f));
    }

    private static double PeakDb(AudioClip clip)
    {
        int peak = 1;
        foreach (short v in clip.Samples) peak = Math.Max(peak, Math.Abs((int)v));
        return 20 * Math.Log10(peak / 32768.0);
    }
}
