using Kivora.Engine.Core;

namespace Kivora.Desktop;

/// <summary>
/// The process's memory once in each quarter of a headless run, for the report: the managed heap after a full
/// collection (what the game keeps alive) and the working set (what the system sees). Each sample is taken at the
/// same kind of moment: the first scene load in the last fourth of the quarter, when the old scene is gone and the
/// new level is not laid out yet. Taken at any frame, a sample would measure that frame's level (its length grows
/// with the level number), eggs or menu instead of what survives from scene to scene. A quarter without such a load
/// is sampled at its end.
/// </summary>
public sealed class MemoryQuarters
{
    public const int Quarters = 4;
    private const double Mb = 1024.0 * 1024.0;

    private readonly int _frames;
    private readonly double[] _managed = new double[Quarters];
    private readonly double[] _workingSet = new double[Quarters];
    private int _taken;
    private bool _armed;

    public MemoryQuarters(int frames, GameEngine engine)
    {
        _frames = frames;
        engine.SceneManager.SceneLoaded += _ =>
        {
            if (_armed) Take();
        };
    }

    /// <summary>Call after every frame with the number of frames run so far.</summary>
    public void AfterFrame(int framesDone)
    {
        if (_taken >= Quarters || _frames < Quarters) return;
        long quarterStart = (long)_frames * _taken / Quarters, quarterEnd = (long)_frames * (_taken + 1) / Quarters;
        if (framesDone >= quarterStart + (quarterEnd - quarterStart) * 3 / 4) _armed = true;
        if (framesDone >= quarterEnd) Take();
    }

    private void Take()
    {
        _armed = false;
        if (_taken >= Quarters) return;
        // Four full collections in a run: nothing a headless run's frames feel.
        _managed[_taken] = GC.GetTotalMemory(forceFullCollection: true) / Mb;
        _workingSet[_taken] = Environment.WorkingSet / Mb;
        _taken++;
    }

    /// <summary>The report's figures, or null for a run too short to have quarters.</summary>
    public IReadOnlyDictionary<string, double[]> Series() => _taken < Quarters ? null : new Dictionary<string, double[]>
    {
        ["managed_heap_mb_quarters"] = _managed,
        ["working_set_mb_quarters"] = _workingSet,
    };
}
