using Kivora.Engine.Audio;

namespace Kivora.Game.Content.Audio;

/// <summary>
/// A music loop held as its score and made as it plays (<see cref="MusicStream"/>): only the notes, the echo's last
/// repeats and the filter's state are kept, not the samples. Made once, on a worker: a round settles the echo and
/// the filter into the state they have at the start of every round, a second is measured for the gains.
/// </summary>
internal sealed class MusicLoop : IStreamedSound
{
    // The echo dies away by its feedback each delay: a round or two settles it to the last bit.
    private const int MaxSettlingRounds = 4;

    private readonly MusicStream _start;
    private readonly float _gain, _loudness;

    private MusicLoop(MusicStream start, int length, float gain, float loudness)
    {
        _start = start;
        Length = length;
        _gain = gain;
        _loudness = loudness;
    }

    public int Length { get; }

    public ISampleReader Open() => MusicStream.From(_start, _gain, _loudness);

    /// <summary>
    /// The loop of <paramref name="score"/>, its peak at the score's and its loudness at <see cref="Loudness.TargetDbfs"/>;
    /// a loop whose peaks would need the limiter is rendered whole and packed instead.
    /// </summary>
    public static IStreamedSound Make(MusicScore score)
    {
        var start = MusicStream.FirstRound(score);
        var round = new float[score.Length];
        start.RenderRound(round);
        var measured = MusicStream.From(start, 1f, 1f);
        for (int settle = 0; ; settle++)
        {
            measured.RenderRound(round);
            if (measured.SameStateAs(start) || settle == MaxSettlingRounds) break;
            start.CopyStateFrom(measured);
            measured.Restart();
        }
        float gain = Synth.Normalize(round, score.PeakDbfs);
        float level = Loudness.Measure(round, score.SampleRate);
        float loudness = level <= -119f ? 1f : MathF.Pow(10f, (Loudness.TargetDbfs - level) / 20f);
        Loudness.Scale(round, loudness);
        if (Loudness.Peak(round) <= MathF.Pow(10f, Loudness.PeakCeilingDbfs / 20f)) return new MusicLoop(start, score.Length, gain, loudness);
        Loudness.Normalize(round, score.SampleRate);
        return CompactPcm.Pack(Synth.ToPcm(round));
    }
}
