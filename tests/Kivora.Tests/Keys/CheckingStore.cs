using Kivora.Engine.Core;
using Kivora.Engine.Platform;

namespace Kivora.Tests.Keys;

/// <summary>A memory store that judges every value the game sets, at the moment it is set, and keeps the bad ones.</summary>
public sealed class CheckingStore : PreferenceStoreDecorator
{
    private readonly List<string> _badWrites = new();

    public CheckingStore() : base(new MemoryPreferenceStore()) { }

    /// <summary>The store the values live in; a test plants bad values here, past the checks.</summary>
    public new MemoryPreferenceStore Inner => (MemoryPreferenceStore)base.Inner;

    public IReadOnlyList<string> BadWrites => _badWrites;

    public override void Checkpoint() { }
    public override void CheckpointInBackground() { }
    public override void Dispose() { }

    protected override void Wrote(string key, PreferenceKind? kind)
    {
        if (kind == null)
        {
            _badWrites.Add(key == null ? "deleted every key" : "deleted " + key);
            return;
        }
        string problem = SavedFormats.Problem(Inner, key);
        if (problem != null) _badWrites.Add("frame " + Time.frameCount + ": " + problem);
    }
}
