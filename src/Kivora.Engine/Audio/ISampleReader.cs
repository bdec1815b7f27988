namespace Kivora.Engine.Audio;

/// <summary>Reads a streamed sound's samples in order, a chunk at a time; reading allocates nothing.</summary>
public interface ISampleReader
{
    /// <summary>Back to the first sample.</summary>
    void Restart();

    /// <summary>
    /// Fills <paramref name="destination"/> with the next samples; a <paramref name="loop"/> goes on from the start
    /// after the end. Returns how many were written: all of them for a loop, fewer at the end of a sound played once.
    /// </summary>
    int Read(Span<short> destination, bool loop);
}
