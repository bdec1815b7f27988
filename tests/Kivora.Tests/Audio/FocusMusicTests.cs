/*
 * Plays the real game with a bot until a run's music is on, then pauses and resumes the audio
 * listener as a focus change would. A recording backend stands in for the sound device and keeps
 * the voices and pause calls, so the test can see both what the game's AudioSource reports and
 * what the device was told. The listener's backend and pause flag are shared state and are
 * restored at the end.
 */
using Kivora.Engine.Audio;
using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Engine.Platform.AdSdk;
using Kivora.Game.App;
using Kivora.Game.Content;
using Kivora.Game.Gameplay;
using Kivora.Tests.Ads;
using Kivora.Tests.App;
using Kivora.Tools.Bot;
using Xunit;

namespace Kivora.Tests.Audio;

/// <summary>
/// Focus loss as the window reports it (the audio listener's pause): the music of a run stops on the sound device
/// and goes on, the same voice, when the focus is back; nothing restarts it or plays over it meanwhile.
/// </summary>
public class FocusMusicTests
{
    [Fact]
    public void LosingFocusPausesTheRunsMusicAndRegainingItResumesTheSameVoice()
    {
        using var app = new AppFixture();
        using var kit = new AdsTestKit();
        var device = new RecordingAudioBackend();
        var before = AudioListener.Backend;
        // Set before the host exists, so that the recording includes the music's start.
        AudioListener.Backend = device;
        try
        {
            // Clears earlier counts, so that Runs reaching 1 below means the run started here.
            RunStats.Reset();
            var host = new HeadlessHost();
            GameScenes.Register(host.Engine.SceneManager);
            AdSdkSystem.Register(host.Engine);
            AutoplayBot.Attach(host, 7);
            host.Engine.LoadFirstScene(0);
            // Gives up after 1800 frames, so a bot that is stuck fails the test instead of hanging
            // it.
            Assert.True(host.StepUntil(() => RunStats.Runs == 1, 60 * 30), "the bot never started a run");
            host.Step(60);

            var music = Sound.Instance.SoundBG[0].GetComponent<AudioSource>();
            Assert.True(music.isPlaying, "the run's music is not playing");
            // Looked up by clip among the voices not stopped; Single also fails if the music is
            // playing twice.
            var voice = Assert.Single(device.Voices, v => v.Clip == music.clip && !v.Stopped);
            int musicPlays = music.PlayCount;

            AudioListener.pause = true;
            Assert.True(device.Paused);
            // Leaves 180 frames in which anything that restarts or replaces the music during the
            // pause would show.
            host.Step(180);
            Assert.False(voice.Stopped, "focus loss stopped the music instead of pausing it");
            Assert.Equal(musicPlays, music.PlayCount);

            AudioListener.pause = false;
            Assert.False(device.Paused);
            host.Step(60);
            // Exactly one pause and one resume reached the device, in that order.
            Assert.Equal(new[] { true, false }, device.PauseCalls);
            Assert.False(voice.Stopped);
            Assert.Equal(musicPlays, music.PlayCount);
            Assert.True(music.isPlaying);
            Assert.Equal(0, host.Engine.ExceptionCount);
            host.Engine.Shutdown();
        }
        finally
        {
            // Runs even when an assertion fails while paused, so neither the pause nor the
            // recording backend is left behind.
            AudioListener.pause = false;
            AudioListener.Backend = before;
        }
    }
}
