namespace Kivora.Engine.Audio;

/// <summary>A sound played as a stream: made once, opened for a reader of its samples by each voice that plays it.</summary>
public interface IStreamedSound
{
    /// <summary>Samples from the start to the end (one round of a loop).</summary>
    int Length { get; }

    ISampleReader Open();
}
