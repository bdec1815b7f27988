using Kivora.Engine.Core;
using Kivora.Engine.Platform;

namespace Kivora.Tests.Desktop;

/// <summary>Passes every call to the store behind it and notes the frames of its writes and checkpoints.</summary>
public sealed class CountingStore : PreferenceStoreDecorator
{
    public CountingStore(IPreferenceStore inner) : base(inner) { }

    public readonly List<int> CheckpointFrames = new();
    public readonly HashSet<int> WriteFrames = new();
    public int Writes { get; private set; }

    protected override void Writing(string key, PreferenceKind? kind)
    {
        Writes++;
        WriteFrames.Add(Time.frameCount);
    }

    public override void Checkpoint()
    {
        CheckpointFrames.Add(Time.frameCount);
        base.Checkpoint();
    }

    public override void CheckpointInBackground()
    {
        CheckpointFrames.Add(Time.frameCount);
        base.CheckpointInBackground();
    }

    /// <summary>Waits for a fold of the log that the store behind runs on a worker.</summary>
    public void WaitForFold() => (Inner as SqlitePreferenceStore)?.WaitForFold();
}
