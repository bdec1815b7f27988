using System.Runtime.CompilerServices;

namespace Kivora.Engine.Core;

/// <summary>
/// Work done off the frame (reading and decoding a saved file) whose result a timed sequence waits for by yielding
/// the <see cref="BackgroundResult{T}"/>; it resumes at the first frame boundary after the work ended.
/// </summary>
public static class BackgroundWork
{
    private static readonly ContextLocal<StrongBox<int>> RunningLocal = new(() => new StrongBox<int>());

    /// <summary>Work of this context started and not yet finished (tests wait on this to line results up with frames).</summary>
    public static int Running => Volatile.Read(ref RunningLocal.Value.Value);

    /// <summary>Runs <paramref name="work"/> on a worker; an exception it throws is kept as the result's error.</summary>
    public static BackgroundResult<T> Run<T>(Func<T> work)
    {
        var result = new BackgroundResult<T>();
        var running = RunningLocal.Value;
        Interlocked.Increment(ref running.Value);
        _ = Task.Run(() =>
        {
            try { result.Finish(work(), null); }
            catch (Exception e) { result.Finish(default, e); }
            finally { Interlocked.Decrement(ref running.Value); }
        });
        return result;
    }
}
