/*
 * Checks the generated sounds as numbers: loudness and peaks, pitch order, loop seams,
 * repeatability, fallbacks, and the synthesis helpers beneath them. Most tests read the shared
 * library through Sounds, while the loudness, conversion and envelope tests feed in small buffers
 * whose right answer can be worked out by hand. For streamed music, the clip's full Samples serve
 * as the reference that the chunked reader must reproduce.
 */
using Kivora.Engine.Audio;
using Kivora.Engine.Core;
using Kivora.Game.Content.Audio;
using Xunit;

namespace Kivora.Tests.Content;

public class SoundLibraryTests
{
    private static SoundLibrary Sounds => SoundLibrary.Shared;

    [Fact]
    public void Every_clip_is_44k_mono_pcm_at_one_loudness_with_peaks_under_the_ceiling()
    {
        Assert.Equal(5, Sounds.EggSounds.Count);
        Assert.True(Sounds.EffectNames.Count >= 18);
        var effects = Sounds.EggSounds.Append(Sounds.Death).Concat(Sounds.Effects()).ToList();
        Assert.Equal(effects.Count, effects.Select(c => c.Name).Distinct().Count());
        var clips = new List<AudioClip>(effects);
        for (int t = 0; t < SoundLibrary.MusicTrackCount; t++) clips.Add(Sounds.Music(t));
        var levels = new List<string>();
        foreach (AudioClip clip in clips)
        {
            Assert.Equal(44100, clip.SampleRate);
            float level = Loudness.Measure(clip.Samples, clip.SampleRate);
            float peak = Loudness.PeakDbfs(clip.Samples);
            // Levels are collected before the asserts, so a failure lists the clips measured so
            // far and not just the one that broke.
            levels.Add($"{clip.Name} {level:0.0} dBFS, peak {peak:0.0}");
            Assert.True(Math.Abs(level - Loudness.TargetDbfs) <= 0.5f, string.Join("\n", levels));
            Assert.True(peak <= Loudness.PeakCeilingDbfs + 0.05f, string.Join("\n", levels));
        }
        foreach (AudioClip clip in effects)
        {
            Assert.InRange(clip.Length, 0.03f, 2f);
            // An effect that starts or ends away from zero would make a step in the output, heard
            // as a click.
            Assert.Equal(0, clip.Samples[0]);
            Assert.Equal(0, clip.Samples[^1]);
        }
        for (int t = 0; t < SoundLibrary.MusicTrackCount; t++) Assert.InRange(Sounds.Music(t).Length, 15f, 20f);
    }

    [Theory]
    [InlineData(0.2f, 0.8f)]    // a blip, then a long silence: the silence does not make it measure softer
    [InlineData(1.0f, 0f)]
    public void A_tone_measures_its_level_while_it_sounds(float seconds, float silenceAfter)
    {
        // In the first case 8820 of 44100 samples sound. Averaged over the whole buffer the tone
        // would measure about -30 dBFS and miss the range, so the measure has to leave the silence
        // out.
        var buf = new float[(int)((seconds + silenceAfter) * 44100)];
        for (int i = 0; i < seconds * 44100; i++) buf[i] = 0.1f * MathF.Sin(i * 2f * MathF.PI * 440f / 44100f);
        // A sine of amplitude 0.1 has an RMS of 0.0707: −23 dBFS.
        Assert.InRange(Loudness.Measure(buf, 44100), -24.5f, -22.5f);
        // Pure silence gives the floor of -120 rather than the minus infinity a plain logarithm
        // would return.
        Assert.Equal(-120f, Loudness.Measure(new float[4410], 44100));
    }

    [Fact]
    public void A_sound_of_sharp_peaks_is_limited_under_the_ceiling_on_its_way_to_the_level()
    {
        // Sparse spikes over a soft hum: lifting the hum to the level would push the spikes far over full scale.
        var buf = new float[44100];
        // The hum alone is near -43 dBFS, and a spike comes every 4410 samples, ten in all.
        for (int i = 0; i < buf.Length; i++) buf[i] = 0.01f * MathF.Sin(i * 0.05f) + (i % 4410 == 0 ? 0.9f : 0f);
        Loudness.Normalize(buf, 44100);
        float peak = buf.Max(MathF.Abs);
        Assert.True(20f * MathF.Log10(peak) <= Loudness.PeakCeilingDbfs + 0.01f, "peak " + peak);
        // The level is checked as well as the peak, because simply turning the whole sound down
        // would satisfy the ceiling.
        Assert.InRange(Loudness.Measure(buf, 44100), Loudness.TargetDbfs - 0.5f, Loudness.TargetDbfs + 0.5f);
    }

    [Fact]
    public void Egg_sounds_rise_in_pitch_from_first_to_fifth()
    {
        double last = 0;
        foreach (AudioClip egg in Sounds.EggSounds)
        {
            // Zero crossings over the ringing part (after the upward sweep) follow the pitch.
            int from = 44100 * 50 / 1000, to = 44100 * 100 / 1000, crossings = 0;
            // Counts sign changes from 50 to 100 ms, samples 2205 to 4410. A wave crosses twice
            // per period, so 1000 Hz would give about 100. An egg sound shorter than 100 ms would
            // run off the end of the array.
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
            // The subtraction is done in int, so even a swing from one extreme to the other does
            // not overflow.
            for (int i = 1; i < s.Length; i++) biggestStep = Math.Max(biggestStep, Math.Abs(s[i] - s[i - 1]));
            int seam = Math.Abs(s[0] - s[^1]);
            // The jump from last sample to first is judged against the music's own movement: with
            // a largest step of 2000, the seam may be at most 500.
            Assert.True(seam <= biggestStep / 4, $"track {t}: jump of {seam} at the loop point (largest step inside: {biggestStep})");
        }
        // Track 0 also starts and ends in silence, so even a player that cannot loop sample-exactly is safe.
        short[] run = Sounds.Music(0).Samples;
        Assert.InRange((int)run[0], -200, 200);
        Assert.InRange((int)run[^1], -200, 200);
    }

    [Fact]
    public void Music_made_as_it_plays_repeats_its_whole_loop_sample_for_sample_across_chunks_and_rounds()
    {
        for (int t = 0; t < SoundLibrary.MusicTrackCount; t++)
        {
            AudioClip music = Sounds.Music(t);
            short[] loop = music.Samples;
            Assert.True(music.Streamed);
            Assert.IsNotType<CompactPcm>(music.Stream);
            ISampleReader reader = music.Stream.Open();
            // Uneven chunks, over two and a half rounds, and again from the top after a restart.
            var chunk = new short[5000];
            int at = 0, wrong = 0, firstWrong = -1;
            for (int pass = 0; pass < 2; pass++)
            {
                // The first pass covers two and a half rounds, crossing the seam twice; the second
                // reads a third of a round after the restart.
                int total = pass == 0 ? loop.Length * 5 / 2 : loop.Length / 3;
                // Sizes step by 1777 modulo 5000 and are at least 1: 1, 1777, 3554, 331 and so on,
                // the last cut to what remains. Chunk borders thus fall at uneven places in the
                // loop.
                for (int n = 0; at < total; n = (n + 1777) % chunk.Length)
                {
                    int want = Math.Min(Math.Max(1, n), total - at);
                    // A looping read must fill the whole span, even where it runs over the seam.
                    Assert.Equal(want, reader.Read(chunk.AsSpan(0, want), loop: true));
                    for (int i = 0; i < want; i++)
                    {
                        if (chunk[i] == loop[(at + i) % loop.Length]) continue;
                        // Differences are counted rather than asserted one by one, so the message
                        // can give their number and the round where they began.
                        wrong++;
                        if (firstWrong < 0) firstWrong = at + i;
                    }
                    at += want;
                }
                // Puts the reader back at the top after both passes. The unlooped read below
                // depends on it: it asks for 10 samples more than a round and must get just the
                // round.
                reader.Restart();
                at = 0;
            }
            Assert.True(wrong == 0, $"track {t}: {wrong} samples differ from the loop's, the first at {firstWrong} (round {firstWrong / loop.Length})");
            // Played once, it ends with the round.
            Assert.Equal(loop.Length, reader.Read(new short[loop.Length + 10], loop: false));
        }
    }

    [Fact]
    public void Two_builds_sound_identical()
    {
        // Any noise in the synthesis must repeat from build to build for these sample arrays to
        // match.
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
            // An unknown effect gives a clip of zeros rather than null. It is asked for twice, yet
            // the check below wants a single log line, so repeats must not fill the log.
            AudioClip silent = Sounds.Effect("kazoo");
            Assert.All(silent.Samples, v => Assert.Equal(0, v));
            Sounds.Effect("kazoo");
            // Track 7 is not a known number and falls back to track 0, with a log line.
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
        // Full scale comes out a little under 32767, which leaves room for louder input to bend
        // instead of wrapping round. NaN and infinity become 0.
        Assert.True(pcm[2] < 32767 && pcm[2] > 31000);
        Assert.True(pcm[3] >= pcm[2] && pcm[3] <= 32767);
        Assert.True(pcm[4] <= -pcm[2] && pcm[4] >= -32768);
        Assert.Equal(0, pcm[5]);
        Assert.Equal(0, pcm[6]);

        var buf = new[] { 0.1f, -0.25f, 0.2f };
        // -6 dB is 10^(-6/20) = 0.501. The largest magnitude is the negative sample, so it must
        // reach that value, with its sign set aside.
        Synth.Normalize(buf, -6f);
        Assert.Equal(0.501f, MathF.Abs(buf[1]), 3);
    }

    [Fact]
    public void Envelope_rises_holds_and_releases_to_silence()
    {
        // The second argument of At is the moment of release, here 1 s. The level peaks at 0.01 s,
        // has settled at 0.5 by 0.9 s, and reaches zero 0.2 s after release. At 1.1 s the release
        // is half done, and the wide range leaves the shape of its curve open.
        var env = new Envelope(0.01f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(0f, env.At(0f, 1f));
        Assert.Equal(1f, env.At(0.01f, 1f), 2);
        Assert.Equal(0.5f, env.At(0.9f, 1f), 2);
        Assert.InRange(env.At(1.1f, 1f), 0.05f, 0.5f);
        Assert.Equal(0f, env.At(1.2f, 1f));
    }
}
