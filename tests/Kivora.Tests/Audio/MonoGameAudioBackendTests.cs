using Kivora.Engine.Audio;
using Xunit;

namespace Kivora.Tests.Audio;

/// <summary>
/// The OpenAL back end itself. Needs a sound device: CI sets ALSOFT_DRIVERS=null, under which OpenAL Soft
/// plays into nothing with real timing.
/// </summary>
public class MonoGameAudioBackendTests
{
    private static AudioClip Tone(string name, float seconds)
    {
        var samples = new short[(int)(22050 * seconds)];
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)(Math.Sin(i * 0.1) * 4000);
        return new AudioClip(name, samples, 22050);
    }

    [AudioDeviceFact]
    public void AClipStillBeingMadeStartsOnceReadyUnlessStoppedFirst()
    {
        var backend = Assert.IsType<MonoGameAudioBackend>(MonoGameAudioBackend.Create());
        using var gate = new ManualResetEventSlim();
        try
        {
            var tone = Tone("tone", 5f);
            int made = 0;
            var slow = new AudioClip("slow", () =>
            {
                gate.Wait();
                made++;
                return tone.Samples;
            }, 22050);
            var kept = backend.Play(slow, 1f, 1f, true);
            var stopped = backend.Play(slow, 1f, 1f, true);
            Assert.NotNull(kept);
            backend.Stop(stopped);
            backend.Update();
            Assert.Equal(0, backend.PlayingCount);

            gate.Set();
            slow.PrepareAsync().Wait();
            backend.Update();
            Assert.Equal(1, backend.PlayingCount);
            backend.Stop(kept);
            Assert.Equal(0, backend.PlayingCount);
            // The device has its copy: the clip let its samples go and makes the same ones again when asked.
            Assert.Equal(1, made);
            Assert.Equal(tone.Samples, slow.Samples);
            Assert.Equal(2, made);
            Assert.Equal(5f, slow.Length, 2);
        }
        finally
        {
            gate.Set();
            backend.Dispose();
        }
    }

    [AudioDeviceFact]
    public void StaleHandlesCannotStopALaterPlayOfTheSameVoice()
    {
        var backend = Assert.IsType<MonoGameAudioBackend>(MonoGameAudioBackend.Create());
        try
        {
            var clip = Tone("long", 5f);
            var first = backend.Play(clip, 1f, 1f, false);
            backend.Stop(first);
            Assert.Equal(0, backend.PlayingCount);

            // The voice is reused for the same clip; the old handle must not reach the new play.
            var second = backend.Play(clip, 1f, 1f, false);
            backend.Stop(first);
            Assert.Equal(1, backend.PlayingCount);
            backend.Stop(second);
            Assert.Equal(0, backend.PlayingCount);
        }
        finally
        {
            backend.Dispose();
        }
    }

    [AudioDeviceFact]
    public void MorePlaysThanVoicesCutTheOldestOneShotAndKeepLoops()
    {
        var backend = Assert.IsType<MonoGameAudioBackend>(MonoGameAudioBackend.Create());
        try
        {
            var loop = backend.Play(Tone("music", 2f), 0.5f, 1f, true);
            var shot = Tone("shot", 5f);
            object last = null;
            for (int i = 0; i < MonoGameAudioBackend.VoiceCount + 10; i++) last = backend.Play(shot, 1f, 1.2f, false);

            Assert.NotNull(last);
            Assert.Equal(MonoGameAudioBackend.VoiceCount, backend.PlayingCount);
            // The loop survived: stopping it frees exactly one voice.
            backend.Stop(loop);
            Assert.Equal(MonoGameAudioBackend.VoiceCount - 1, backend.PlayingCount);
        }
        finally
        {
            backend.Dispose();
        }
    }

    [AudioDeviceFact]
    public void APreparedClipIsHandedToTheDeviceOnceEvenWhilePlaysRaceItAndDropsItsSamples()
    {
        var backend = Assert.IsType<MonoGameAudioBackend>(MonoGameAudioBackend.Create());
        try
        {
            var tone = Tone("tone", 0.5f);
            int made = 0;
            var clip = new AudioClip("made", () =>
            {
                Interlocked.Increment(ref made);
                return tone.Samples;
            }, 22050);
            clip.PrepareAsync().Wait();
            // A worker prepares while the main thread plays: one device copy, so every play finds it.
            var worker = Task.Run(() => backend.Prepare(clip));
            for (int i = 0; i < 20; i++) Assert.NotNull(backend.Play(clip, 1f, 1f, false));
            worker.Wait();
            backend.Prepare(clip);
            Assert.Equal(1, made);
            Assert.Equal(tone.Samples, clip.Samples);
            Assert.Equal(2, made);
            // A clip not made yet is left to its first play.
            var later = new AudioClip("later", () => tone.Samples, 22050);
            backend.Prepare(later);
            Assert.False(later.IsReady);
        }
        finally
        {
            backend.Dispose();
        }
    }

    [AudioDeviceFact]
    public void StreamedLoopsPlayOnTheirOwnVoicesWithoutADeviceCopyAndFollowStopPauseAndTickets()
    {
        var backend = Assert.IsType<MonoGameAudioBackend>(MonoGameAudioBackend.Create());
        try
        {
            var samples = Tone("tune", 3f).Samples;
            var tunes = new AudioClip[MonoGameAudioBackend.StreamCount + 1];
            for (int i = 0; i < tunes.Length; i++) tunes[i] = new AudioClip("tune" + i, samples, 22050, streamed: true);
            var first = backend.Play(tunes[0], 0.5f, 1f, true);
            backend.Prepare(tunes[0]);
            Assert.Null(tunes[0].BackendHandle);
            Assert.Equal(1, backend.PlayingCount);

            // Paused for focus a loop still counts, and it is still there on resume after many refills.
            backend.SetPaused(true);
            backend.Update();
            Assert.Equal(1, backend.PlayingCount);
            backend.SetPaused(false);
            for (int i = 0; i < 50; i++) backend.Update();
            Assert.Equal(1, backend.PlayingCount);

            // One loop more than there are streams cuts the oldest: its stale ticket cannot stop the play that took its voice.
            var later = new object[tunes.Length];
            for (int i = 1; i < tunes.Length; i++) later[i] = backend.Play(tunes[i], 1f, 1f, true);
            Assert.Equal(MonoGameAudioBackend.StreamCount, backend.PlayingCount);
            backend.Stop(first);
            backend.SetVolume(first, 0f);
            Assert.Equal(MonoGameAudioBackend.StreamCount, backend.PlayingCount);
            backend.Stop(later[^1]);
            Assert.Equal(MonoGameAudioBackend.StreamCount - 1, backend.PlayingCount);

            // The effects' voices are untouched by the streams.
            Assert.NotNull(backend.Play(Tone("shot", 0.5f), 1f, 1f, false));
            Assert.Equal(MonoGameAudioBackend.StreamCount, backend.PlayingCount);
        }
        finally
        {
            backend.Dispose();
        }
    }

    [AudioDeviceFact]
    public void ClipsTheDeviceCannotTakeStaySilentWithoutFailingTheBackend()
    {
        var backend = Assert.IsType<MonoGameAudioBackend>(MonoGameAudioBackend.Create());
        try
        {
            // MonoGame takes 8 to 48 kHz; an odd rate must not switch the whole game to silence.
            var odd = new AudioClip("odd", new short[1000], 4000);
            Assert.Null(backend.Play(odd, 1f, 1f, false));
            Assert.Null(backend.Play(new AudioClip("empty", Array.Empty<short>()), 1f, 1f, false));
            Assert.NotNull(backend.Play(Tone("fine", 0.5f), 1f, 1f, false));
        }
        finally
        {
            backend.Dispose();
        }
    }
}
