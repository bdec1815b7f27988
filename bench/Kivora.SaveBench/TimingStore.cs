using System.Diagnostics;
using Kivora.Engine.Platform;

namespace Kivora.SaveBench;

/// <summary>Passes every call to the store behind it, timing each write and checkpoint.</summary>
public sealed class TimingStore : PreferenceStoreDecorator
{
    public TimingStore(IPreferenceStore inner) : base(inner) { }

    public int Writes;
    public long WriteTicks, LongestWriteTicks;
    /// <summary>While false (warm-up), writes are counted but not timed into the figures.</summary>
    public bool Timing;
    public int Checkpoints;
    public long LongestCheckpointTicks;
    public bool WroteThisFrame;
    private long _writeStarted;

    protected override void Writing(string key, PreferenceKind? kind) => _writeStarted = Stopwatch.GetTimestamp();

    protected override void Wrote(string key, PreferenceKind? kind)
    {
        long took = Stopwatch.GetTimestamp() - _writeStarted;
        WroteThisFrame = true;
        if (!Timing) return;
        Writes++;
        WriteTicks += took;
        if (took > LongestWriteTicks) LongestWriteTicks = took;
    }

    public override void Checkpoint()
    {
        long t = Stopwatch.GetTimestamp();
        base.Checkpoint();
        long took = Stopwatch.GetTimestamp() - t;
        if (!Timing) return;
        Checkpoints++;
        if (took > LongestCheckpointTicks) LongestCheckpointTicks = took;
    }

    // The bench times the fold itself, so it runs here rather than on the store's worker.
    public override void CheckpointInBackground() => Checkpoint();
}
