/*
 * Tests the Sound manager by itself, in a small scene with silent clips instead of the game's own
 * content. Manager builds the scene and runs one frame, after which the single effects are ready
 * but the copies of the multi-effect templates are not yet made. The tests then call the manager's
 * play methods and judge the result by isPlaying, and by PlayCount where a restart has to be told
 * from a sound that simply went on.
 */
using Kivora.Engine.Audio;
using Kivora.Engine.Core;
using Kivora.Game.App;
using Xunit;

namespace Kivora.Tests.App;

public class SoundTests
{
    /// <summary>Two one-second tracks, two multi-effect templates and eighteen one-second single effects.</summary>
    private static (HeadlessHost Host, Sound Sound) Manager(AppFixture f)
    {
        // Assigned inside the scene's build callback, which has run by the time the host has
        // started and stepped.
        Sound sound = null;
        var host = new HeadlessHost();
        host.AddScene("a", _ =>
        {
            var root = new GameObject("Sound");
            sound = root.AddComponent<Sound>();
            // The arrays are filled after the component is added but before the first step, which
            // is when the manager starts and reads them.
            sound.SoundBG = new[] { Source(root, "Music0", 1f, loop: true), Source(root, "Music1", 1f, loop: true) };
            sound.SoundFXMulty = new[] { Template("Multi0"), Template("Multi1") };
            // Eighteen, because the random pickers reach up to index 17.
            var single = new GameObject[18];
            for (int i = 0; i < single.Length; i++) single[i] = Source(root, "Fx" + i, 1f);
            sound.SoundFXSingle = single;
        });
        host.AddScene("b", _ => new GameObject("Other"));
        host.Start();
        host.Step();
        return (host, sound);
    }

    private static GameObject Source(GameObject parent, string name, float seconds, bool loop = false)
    {
        var obj = new GameObject(name);
        // As children of the manager, the tracks and single effects stay with it through a scene
        // load.
        obj.Transform.SetParent(parent.Transform, false);
        var s = obj.AddComponent<AudioSource>();
        // At 1000 samples a second the array length is the time in milliseconds: 1 second gives
        // 1000 samples.
        s.clip = new AudioClip(name, new short[(int)(seconds * 1000)], 1000);
        s.loop = loop;
        return obj;
    }

    private static GameObject Template(string name)
    {
        // The template stays outside the manager's children, and its bare name lacks the clone
        // suffix, so Copies finds only what the manager made from it.
        var t = GameObject.CreateTemplate(name);
        t.AddComponent<AudioSource>().clip = new AudioClip(name, new short[1000], 1000);
        return t;
    }

    private static AudioSource Track(Sound s, int i) => s.SoundBG[i].GetComponent<AudioSource>();

    private static List<AudioSource> Copies(Sound s, string templateName)
    {
        var list = new List<AudioSource>();
        for (int i = 0; i < s.Transform.ChildCount; i++)
        {
            var child = s.Transform.GetChild(i).GameObject;
            if (child.Name == templateName + "(Clone)") list.Add(child.GetComponent<AudioSource>());
        }
        return list;
    }

    [Fact]
    public void TheFrameAfterTheStartMakesThreeCopiesOfEachMultiEffectUnderTheManager()
    {
        using var f = new AppFixture();
        var (host, s) = Manager(f);
        // The start's frame (the splash's first) makes none; the singles are ready at once.
        Assert.Empty(Copies(s, "Multi0"));
        Assert.Equal(18, s.SourceSFX.Length);
        Assert.Same(s, Sound.Instance);
        // The second round shows that the copies are made once: still three, not six.
        for (int frame = 0; frame < 2; frame++)
        {
            host.Step();
            Assert.Equal(3, Copies(s, "Multi0").Count);
            Assert.Equal(3, Copies(s, "Multi1").Count);
        }
    }

    [Fact]
    public void MusicTrackAlreadyPlayingIsNotRestartedAndAnotherTrackStopsIt()
    {
        using var f = new AppFixture();
        var (host, s) = Manager(f);
        s.PlaySoundBG(0);
        host.Step(10);
        // Track 0 is already playing, so this call must do nothing and the count stays at 1.
        s.PlaySoundBG(0);
        Assert.Equal(1, Track(s, 0).PlayCount);
        s.PlaySoundBG(1);
        Assert.False(Track(s, 0).isPlaying);
        Assert.True(Track(s, 1).isPlaying);
    }

    [Fact]
    public void MusicSwitchedOffChangesNoTrack()
    {
        using var f = new AppFixture();
        var (_, s) = Manager(f);
        s.PlaySoundBG(0);
        // With music off, a request for another track neither starts that track nor stops the one
        // already playing.
        s.SoundMusic = false;
        s.PlaySoundBG(1);
        Assert.True(Track(s, 0).isPlaying);
        Assert.False(Track(s, 1).isPlaying);
    }

    [Fact]
    public void AFourthOverlappingMultiEffectIsDropped()
    {
        using var f = new AppFixture();
        var (host, s) = Manager(f);
        // Asked for in the start's frame, before the copies are due: they are made then, and only once.
        for (int i = 0; i < 4; i++) s.PlaySoundFXLoop(1);
        // This is the frame in which the copies would be made anyway; three and not six shows that
        // the early request already did it.
        host.Step();
        var copies = Copies(s, "Multi1");
        Assert.Equal(3, copies.Count);
        // Four requests meet three copies: each plays once, and the fourth neither restarts a busy
        // copy nor adds a new one.
        Assert.All(copies, c => Assert.Equal(1, c.PlayCount));
        Assert.All(Copies(s, "Multi0"), c => Assert.Equal(0, c.PlayCount));
    }

    [Fact]
    public void ASingleEffectRestartsAndCutsOffTheOthers()
    {
        using var f = new AppFixture();
        var (_, s) = Manager(f);
        s.PlaySoundFX(3);
        s.PlaySoundFX(4);
        Assert.False(s.SourceSFX[3].isPlaying);
        s.PlaySoundFX(4);
        // Unlike a music track, a single effect asked for again while it plays starts over, so the
        // count is 2.
        Assert.Equal(2, s.SourceSFX[4].PlayCount);
        Assert.True(s.SourceSFX[4].isPlaying);
    }

    [Fact]
    public void DelayedEffectDecidesWhenItStarts()
    {
        using var f = new AppFixture();
        var (host, s) = Manager(f);
        s.PlaySoundFXDelayTime(2, 0.5f);
        // The switch counts at the moment of the request. Effect 2 was asked for while it was on
        // and still plays after its wait; effect 5 was asked for while it was off and never does.
        s.SoundSfx = false;
        s.PlaySoundFXDelayTime(5, 0.5f);
        host.StepSeconds(0.6f);
        Assert.True(s.SourceSFX[2].isPlaying);
        Assert.Equal(0, s.SourceSFX[5].PlayCount);

        // Still playing when the wait ends: not restarted.
        s.SoundSfx = true;
        // Effect 2 started about 0.1 seconds ago and lasts one second, so it is still playing when
        // this wait of 0.2 seconds ends.
        s.PlaySoundFXDelayTime(2, 0.2f);
        host.StepSeconds(0.3f);
        Assert.Equal(1, s.SourceSFX[2].PlayCount);
    }

    /// <summary>
    /// Each row is a picker and its first and last index, both included: PlaySoundRight 0 to 5,
    /// PlaySoundWrong 6 to 12, PlaySoundTiep 13 to 17.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 5)]
    [InlineData(1, 6, 12)]
    [InlineData(2, 13, 17)]
    public void RandomPickersStayInTheirGroups(int group, int low, int high)
    {
        using var f = new AppFixture();
        var (_, s) = Manager(f);
        var seen = new HashSet<int>();
        // Each pick cuts off the one before, so a round adds one index. If the picks are even, the
        // chance that 400 rounds miss one of seven indexes is negligible.
        for (int n = 0; n < 400; n++)
        {
            if (group == 0) s.PlaySoundRight();
            else if (group == 1) s.PlaySoundWrong();
            else s.PlaySoundTiep();
            for (int i = 0; i < s.SourceSFX.Length; i++)
                if (s.SourceSFX[i].isPlaying) seen.Add(i);
        }
        // Equality checks both sides: no index outside the group was played, and none inside was
        // left out. For group 1 the range is 7 numbers from 6.
        Assert.Equal(Enumerable.Range(low, high - low + 1), seen.OrderBy(i => i));
    }

    [Fact]
    public void NothingStartsWhileAudioIsPausedAndTheAskedTrackStartsOnResume()
    {
        using var f = new AppFixture();
        var (host, s) = Manager(f);
        AudioListener.pause = true;
        s.PlaySoundBG(0);
        s.PlaySoundFX(1);
        s.PlaySoundFXLoop(0);
        // Several frames pass while paused, so a start that is merely late would show up here as
        // well.
        host.Step(3);
        Assert.Equal(0, Track(s, 0).PlayCount);
        Assert.Equal(0, s.SourceSFX[1].PlayCount);
        AudioListener.pause = false;
        host.Step();
        // The music request is remembered and carried out in the first frame after the pause,
        // while the effect asked for during the pause is dropped.
        Assert.True(Track(s, 0).isPlaying);
        Assert.Equal(0, s.SourceSFX[1].PlayCount);
    }

    [Fact]
    public void StoppingMusicWhilePausedCancelsTheTrackAskedFor()
    {
        using var f = new AppFixture();
        var (host, s) = Manager(f);
        AudioListener.pause = true;
        s.PlaySoundBG(1);
        // Stopping must also forget the remembered request, or track 1 would start in the step
        // after the pause ends.
        s.SoundBGALLStop();
        AudioListener.pause = false;
        host.Step();
        Assert.Equal(0, Track(s, 1).PlayCount);
    }

    [Fact]
    public void TheManagerAndItsMusicSurviveASceneLoad()
    {
        using var f = new AppFixture();
        var (host, s) = Manager(f);
        s.PlaySoundBG(0);
        host.Engine.SceneManager.LoadScene("b");
        host.Step(2);
        Assert.False(s.IsDestroyed);
        Assert.True(Track(s, 0).isPlaying);
        // Still at 1, so the track went on through the load and was not started again by it.
        Assert.Equal(1, Track(s, 0).PlayCount);
    }
}
