/*
 * Checks that CompactPcm gives back exactly the samples it was given, whether unpacked whole, read
 * in pieces through CompactPcmReader or held by a streamed AudioClip. Make supplies the test
 * signals, from silence to full-scale swings, so that both easy and hard input is covered.
 * Comparisons are sample for sample, with no tolerance.
 */
using Kivora.Engine.Audio;
using Xunit;

namespace Kivora.Tests.Audio;

public class CompactPcmTests
{
    private static short[] Make(string kind, int length)
    {
        var s = new short[length];
        // The fixed seed gives the same noise in every run. The upper bound of Next is exclusive,
        // so the noise case adds one to include the largest sample.
        var random = new System.Random(7);
        for (int i = 0; i < length; i++)
        {
            s[i] = kind switch
            {
                // Full-scale swings: every predictor misses by the most it can.
                "extremes" => i % 2 == 0 ? short.MinValue : short.MaxValue,
                "noise" => (short)random.Next(short.MinValue, short.MaxValue + 1),
                "sine" => (short)(12000 * Math.Sin(i * 0.031)),
                "step" => i < length / 2 ? (short)0 : short.MaxValue,
                _ => 0,
            };
        }
        return s;
    }

    [Theory]
    [InlineData("sine", 0)]
    [InlineData("sine", 1)]
    [InlineData("sine", 3)]
    [InlineData("sine", 4095)]     // one short of a block, one over, a part and a sample
    [InlineData("sine", 4097)]
    [InlineData("sine", 257)]
    [InlineData("extremes", 9000)]
    [InlineData("noise", 9000)]
    [InlineData("step", 5000)]
    [InlineData("silence", 5000)]
    public void Samples_unpack_exactly_as_they_were_packed(string kind, int length)
    {
        short[] samples = Make(kind, length);
        var packed = CompactPcm.Pack(samples);
        Assert.Equal(length, packed.Length);
        Assert.Equal(samples, packed.Unpack());
        // Fewer bytes than samples means less than half the raw size, as a short takes two bytes.
        // It is asked only of long, smooth signals: noise does not shrink like that, and very
        // short input has little to save.
        if (kind is "sine" or "silence" && length > 1000) Assert.True(packed.ByteCount < length, packed.ByteCount + " bytes for " + length + " samples");
    }

    [Fact]
    public void A_loop_read_in_uneven_chunks_repeats_the_whole_loop_sample_for_sample_across_its_seam()
    {
        short[] loop = Make("noise", 10000);
        // An eighth of the noise is at most 4096 and the sine at most 9000, so the sum stays
        // within 13096 and the cast cannot overflow.
        for (int i = 0; i < loop.Length; i++) loop[i] = (short)(loop[i] / 8 + 9000 * Math.Sin(i * 0.01));
        var packed = CompactPcm.Pack(loop);
        var reader = new CompactPcmReader();
        reader.Start(packed);
        var heard = new List<short>();
        // These add up to 30004, three times round the 10000-sample loop and 4 more. The seams
        // fall inside the fifth, seventh and last chunks, not on their edges.
        int[] chunks = { 1, 255, 4096, 3000, 8192, 7, 9999, 4454 };
        var chunk = new short[8192 + 9999];
        foreach (int n in chunks)
        {
            // When looping, a read fills the whole span even if it crosses the seam.
            Assert.Equal(n, reader.Read(chunk.AsSpan(0, n), loop: true));
            heard.AddRange(chunk.AsSpan(0, n).ToArray());
        }
        Assert.Equal(30004, heard.Count);
        for (int i = 0; i < heard.Count; i++)
            Assert.True(heard[i] == loop[i % loop.Length], $"sample {i} (loop sample {i % loop.Length}) is {heard[i]}, not {loop[i % loop.Length]}");
        Assert.Equal(30004 % loop.Length, reader.Position);

        // Played once, the sound ends with its last sample; started again, it plays from the top.
        reader.Start(packed);
        Assert.Equal(8192, reader.Read(chunk.AsSpan(0, 8192), loop: false));
        // Without looping, the second read gets only the 1808 samples that are left, and the one
        // after it gets none.
        Assert.Equal(10000 - 8192, reader.Read(chunk.AsSpan(0, 8192), loop: false));
        Assert.Equal(loop[^1], chunk[10000 - 8192 - 1]);
        Assert.Equal(0, reader.Read(chunk.AsSpan(0, 8192), loop: false));
        // The reader has run to its end here, so Start also has to reset the position.
        reader.Start(packed);
        Assert.Equal(4, reader.Read(chunk.AsSpan(0, 4), loop: false));
        Assert.Equal(loop.AsSpan(0, 4).ToArray(), chunk.AsSpan(0, 4).ToArray());
    }

    [Fact]
    public async Task A_streamed_clip_holds_only_its_packed_samples_and_is_made_once()
    {
        short[] loop = Make("sine", 20000);
        int made = 0;
        var clip = new AudioClip("loop", () =>
        {
            made++;
            return loop;
        }, 22050, streamed: true);
        // Making the clip does not run the callback; the packed stream exists only after
        // PrepareAsync.
        Assert.Null(clip.Stream);
        await clip.PrepareAsync();
        Assert.NotNull(clip.Stream);
        Assert.Equal(loop, clip.Samples);
        // The second read must come from the packed samples too, without calling the callback
        // again, so made stays at 1.
        Assert.Equal(loop, clip.Samples);
        Assert.Equal(1, made);
        Assert.Equal(20000 / 22050f, clip.Length, 4);
        Assert.True(clip.IsReady);

        // A clip given its samples directly needs no PrepareAsync before it can be read.
        var given = new AudioClip("given", loop, 22050, streamed: true);
        Assert.Equal(loop, given.Samples);
        Assert.Equal(loop.Length, given.Stream.Length);
    }
}
