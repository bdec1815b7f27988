namespace Kivora.Desktop;

/// <summary>
/// The process's memory at the end of each quarter of a headless run, for the report: the managed heap after a
/// full collection (what the game keeps alive) and the working set (what the system sees).
/// </summary>
public sealed class MemoryQuarters
{
    public const int Quarters = 4;
    private const double Mb = 1024.0 * 1024.0;

    private readonly int _frames;
    private readonly double[] _managed = new double[Quarters];
    private readonly double[] _workingSet = new double[Quarters];
    private readonly double[] _objects = new double[Quarters];
    private readonly List<Kivora.Engine.Core.GameObject> _scratch = new();
    private int _taken;

    public MemoryQuarters(int frames) => _frames = frames;

    /// <summary>Call after every frame with the number of frames run so far.</summary>
    public void AfterFrame(int framesDone)
    {
        if (_taken >= Quarters || _frames < Quarters) return;
        if (framesDone != (int)((long)_frames * (_taken + 1) / Quarters)) return;
        // Four full collections in a run: nothing a headless run's frames feel.
        _managed[_taken] = GC.GetTotalMemory(forceFullCollection: true) / Mb;
        _workingSet[_taken] = Environment.WorkingSet / Mb;
        _scratch.Clear();
        Kivora.Engine.Core.GameEngine.Current.Queries.CollectObjects(_scratch);
        _objects[_taken] = _scratch.Count;
        _scratch.Clear();
        _taken++;
    }

    /// <summary>The report's figures, or null for a run too short to have quarters.</summary>
    public IReadOnlyDictionary<string, double[]> Series() => _taken < Quarters ? null : new Dictionary<string, double[]>
    {
        ["managed_heap_mb_quarters"] = _managed,
        ["working_set_mb_quarters"] = _workingSet,
        ["scene_objects_quarters"] = _objects,
    };
}
