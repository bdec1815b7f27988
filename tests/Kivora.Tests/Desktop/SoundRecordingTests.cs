using Kivora.Game.Content.Audio;
using Kivora.Tests.Framework;
using Xunit;

namespace Kivora.Tests.Desktop;

/// <summary>
/// What a player hears, recorded: OpenAL Soft's wave-file output driver writes everything the game sends to the
/// sound device while the bot plays the splash, the home screen and a run in a window.
/// </summary>
[CasesSideBySide]
public class SoundRecordingTests
{
    private const int Stretch = 5;

    [XvfbTheory]
    [InlineData(900)]   // 15 s at the window's 60 frames a second, longer on a busy machine
    public void Every_five_seconds_of_play_sound_at_the_one_level_and_the_mix_stays_under_full_scale(int frames)
    {
        string dir = Path.Combine(Path.GetTempPath(), "kivora-recording-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string wav = Path.Combine(dir, "play.wav"), conf = Path.Combine(dir, "alsoft.conf");
            File.WriteAllText(conf, "[general]\nchannels = mono\nfrequency = 44100\nsample-type = int16\n\n[wave]\nfile = " + wav + "\n");
            var run = HostProcess.Run(
                new[] { "--autoplay", "--seed", "4", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--size", "450x900", "--data-dir", Path.Combine(dir, "data") },
                underXvfb: true,
                new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "wave", ["ALSOFT_CONF"] = conf });
            Assert.True(run.ExitCode == 0, "exit code " + run.ExitCode + ":\n" + run.Output);
            Assert.Contains("audio: openal", run.Output);

            short[] pcm = ReadWave(File.ReadAllBytes(wav), out int rate);
            Assert.True(pcm.Length >= rate * 10, "only " + pcm.Length / (float)rate + " s recorded");
            var lines = new List<string>();
            bool allSound = true, allAtTheLevel = true;
            // The last stretch may be cut short by the exit.
            for (int s = 0; (s + 1) * Stretch * rate <= pcm.Length; s++)
            {
                var part = pcm.AsSpan(s * Stretch * rate, Stretch * rate).ToArray();
                float level = Loudness.Measure(part, rate);
                float peak = Loudness.PeakDbfs(part);
                float top = LoudestWindow(part, rate);
                lines.Add($"{s * Stretch}-{(s + 1) * Stretch} s: level {level:0.0} dBFS, loudest 400 ms {top:0.0}, peak {peak:0.0}");
                allSound &= level > -60f;
                allAtTheLevel &= Math.Abs(level - Loudness.TargetDbfs) <= 6f;
            }
            string table = string.Join("\n", lines);
            Assert.True(allSound, "a silent stretch:\n" + table);
            // Each clip is made at the level (the sound library's test); as played, with the music under the effects,
            // no stretch of play is more than 6 dB louder or softer than it.
            Assert.True(allAtTheLevel, "a stretch more than 6 dB off the level:\n" + table);
            Assert.True(Loudness.PeakDbfs(pcm) < -0.1f, "the mix reaches full scale:\n" + table);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>The loudest 400 ms of a stretch, in steps of 100 ms (dBFS).</summary>
    private static float LoudestWindow(short[] pcm, int rate)
    {
        int window = rate * 4 / 10, hop = rate / 10;
        double best = 0;
        for (int start = 0; start + window <= pcm.Length; start += hop)
        {
            double sum = 0;
            for (int i = start; i < start + window; i++) sum += pcm[i] / 32768.0 * (pcm[i] / 32768.0);
            best = Math.Max(best, sum / window);
        }
        return best <= 0 ? -120f : (float)(10 * Math.Log10(best));
    }

    /// <summary>The samples of a 16-bit mono wave file (the driver may leave the data size unwritten when cut off).</summary>
    private static short[] ReadWave(byte[] bytes, out int rate)
    {
        rate = 44100;
        for (int pos = 12; pos + 8 <= bytes.Length;)
        {
            string id = System.Text.Encoding.ASCII.GetString(bytes, pos, 4);
            int length = BitConverter.ToInt32(bytes, pos + 4);
            if (id == "fmt ") rate = BitConverter.ToInt32(bytes, pos + 12);
            if (id == "data")
            {
                if (length <= 0 || pos + 8 + length > bytes.Length) length = bytes.Length - pos - 8;
                var pcm = new short[length / 2];
                Buffer.BlockCopy(bytes, pos + 8, pcm, 0, pcm.Length * 2);
                return pcm;
            }
            pos += 8 + length;
        }
        throw new InvalidDataException("no data in the recording");
    }
}
