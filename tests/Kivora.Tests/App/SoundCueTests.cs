/*
 * Starts the real game, goes through the splash to the home screen and checks which audio sources
 * play for each cue. Cues go out through SoundCues and the effects are observed on Sound.Instance:
 * tracks in SoundBG, single effects in SourceSFX, and overlapping effects as cloned children of
 * the manager. Sound.Instance exists only once a launch has run its first frames, so each test
 * launches and steps before it uses the helpers below.
 */
using Kivora.Engine.Audio;
using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Game.App;
using Kivora.Game.Content;
using Kivora.Game.Content.Audio;
using Kivora.Game.Keys;
using Xunit;

namespace Kivora.Tests.App;

/// <summary>The game's cues reach the sound manager the splash builds, with the clip each one names.</summary>
public class SoundCueTests
{
    /// <summary>
    /// Waits at most 600 frames for the main scene, so a splash that never ends fails the test
    /// instead of hanging it, then runs two more frames in the new scene.
    /// </summary>
    private static HeadlessHost ToHomeScreen(AppFixture f)
    {
        var host = f.Launch(MainSceneBuilder.Build);
        host.Step();
        Assert.True(host.StepUntil(() => host.Engine.SceneManager.ActiveScene.Name == GameScenes.Main, 600));
        host.Step(2);
        return host;
    }

    private static AudioSource Track(int i) => Sound.Instance.SoundBG[i].GetComponent<AudioSource>();

    /// <summary>The overlapping copies of one multi-effect template.</summary>
    private static List<AudioSource> Copies(int slot)
    {
        var list = new List<AudioSource>();
        var t = Sound.Instance.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            // A copy is recognised by its template's name plus the clone suffix, so slot 2 matches
            // "FxMulti2(Clone)". Renaming the templates would make this list come back empty.
            if (child.Name == "FxMulti" + slot + "(Clone)") list.Add(child.GetComponent<AudioSource>());
        }
        return list;
    }

    [Fact]
    public void The_menu_track_plays_from_the_splash_through_the_home_screen_and_the_run_has_its_own()
    {
        using var f = new AppFixture();
        var host = f.Launch(MainSceneBuilder.Build);
        host.Step(2);
        Assert.True(Track(SoundCues.MenuTrack).isPlaying);
        Assert.Equal("music1", Track(SoundCues.MenuTrack).clip.Name);

        Assert.True(host.StepUntil(() => host.Engine.SceneManager.ActiveScene.Name == GameScenes.Main, 600));
        host.Step(2);
        Assert.True(Track(SoundCues.MenuTrack).isPlaying);
        // A count of 1 shows that the track went on through the scene change; a restart would also
        // be playing, but with a count of 2.
        Assert.Equal(1, Track(SoundCues.MenuTrack).PlayCount);

        AppFixture.Click(host, "StartButton");
        Assert.True(Track(SoundCues.RunTrack).isPlaying);
        Assert.False(Track(SoundCues.MenuTrack).isPlaying);
        // The press on "Tap to start" answered with the click.
        Assert.Contains(Copies(SoundCues.ClickSlot), c => c.PlayCount == 1);
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Theory]
    [InlineData(SoundNames.Fever)]
    [InlineData(SoundNames.Win)]
    [InlineData(SoundNames.Perfect)]
    [InlineData(SoundNames.Buy)]
    [InlineData(SoundNames.Whoosh)]
    public void A_named_cue_plays_the_clip_of_that_name(string name)
    {
        using var f = new AppFixture();
        ToHomeScreen(f);
        SoundCues.Effect(name);
        // Read at once, with no frame stepped: the cue has to start its source within the call.
        // Single also fails if a second effect is playing.
        var playing = Sound.Instance.SourceSFX.Where(s => s.isPlaying).ToList();
        Assert.Equal(name, Assert.Single(playing).clip.Name);
    }

    [Theory]
    [InlineData(SoundCues.StarSlot, SoundNames.Star)]
    [InlineData(SoundCues.BlastSlot, SoundNames.Blast)]
    [InlineData(SoundCues.TickSlot, SoundNames.Tick)]
    [InlineData(SoundCues.ClickSlot, SoundNames.Click)]
    public void An_overlapping_cue_plays_its_clip_up_to_three_at_once(int slot, string clipName)
    {
        using var f = new AppFixture();
        ToHomeScreen(f);
        // No frame passes between the three calls, so none of the copies can finish and be used
        // again; each call needs a copy of its own.
        for (int i = 0; i < 3; i++) SoundCues.Overlapping(slot);
        var copies = Copies(slot);
        Assert.Equal(3, copies.Count);
        Assert.All(copies, c => Assert.True(c.isPlaying && c.clip.Name == clipName, c.clip.Name));
    }

    [Fact]
    public void The_sound_switch_silences_the_cues_and_the_menu_track_and_brings_them_back()
    {
        using var f = new AppFixture();
        var host = ToHomeScreen(f);
        AppFixture.Click(host, "Music");
        // A stored value other than zero goes with the sound being off.
        Assert.NotEqual(0, PlayerPrefs.GetInt(ProgressKeys.IsMusic));
        Assert.False(Track(SoundCues.MenuTrack).isPlaying);
        // One cue for each route, single and overlapping, since the switch has to hold back both.
        SoundCues.Effect(SoundNames.Win);
        SoundCues.Overlapping(SoundCues.StarSlot);
        Assert.DoesNotContain(Sound.Instance.SourceSFX, s => s.isPlaying);
        Assert.DoesNotContain(Copies(SoundCues.StarSlot), s => s.isPlaying);

        AppFixture.Click(host, "Music");
        // The second press is enough to bring the track back; the test does not ask for it again.
        Assert.True(Track(SoundCues.MenuTrack).isPlaying);
    }

    [Fact]
    public void Every_source_plays_at_full_volume_since_the_clips_carry_the_level()
    {
        using var f = new AppFixture();
        ToHomeScreen(f);
        var sources = new List<AudioSource>();
        foreach (var root in new[] { Sound.Instance.GameObject, GameObject.Find("BirdManager"), GameObject.Find("UIHandler") })
            root.GetComponentsInChildren(sources);
        // Assert.All passes on an empty list, so this makes sure that sources were really
        // collected before their volumes are checked.
        Assert.True(sources.Count > 30);
        Assert.All(sources, s => Assert.Equal(1f, s.volume));
    }
}
