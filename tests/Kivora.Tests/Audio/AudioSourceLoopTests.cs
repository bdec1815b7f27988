using Kivora.Engine.Audio;
using Kivora.Engine.Core;
using Xunit;

namespace Kivora.Tests.Audio;

public class AudioSourceLoopTests
{
    [Fact]
    public void A_loop_starts_without_waiting_for_its_clip_to_be_made()
    {
        _ = new HeadlessHost();
        using var gate = new ManualResetEventSlim();
        // Opens the gate by itself late, so a play that waits for the clip fails instead of hanging.
        using var late = new Timer(_ => gate.Set(), null, 30000, Timeout.Infinite);
        var clip = new AudioClip("slow", () =>
        {
            gate.Wait();
            return new short[4410];
        });
        var source = new GameObject("Music").AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = true;
        source.Play();
        Assert.False(clip.IsReady, "the play waited for the clip to be made");
        Assert.True(source.isPlaying);
        gate.Set();
    }
}
