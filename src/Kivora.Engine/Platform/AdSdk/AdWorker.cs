using System.Diagnostics;
using Kivora.Engine.Core;

namespace Kivora.Engine.Platform.AdSdk;

/// <summary>
/// The ad network's own thread: runs scheduled work in due order (first come first for the same moment), so the
/// events of one ad arrive in the order they happened (a reward before its close). Nothing here touches the scene.
/// </summary>
internal sealed class AdWorker
{
    private readonly object _gate = new();
    private readonly List<Item> _items = new();
    private long _sequence;
    private int _running;
    private int _holds;
    private Thread _thread;

    private struct Item
    {
        public long Due;
        public long Seq;
        public Action Work;
        public bool Background;
    }

    private static readonly TimeSpan IdleExit = TimeSpan.FromSeconds(5);

    private static long Now => Stopwatch.GetTimestamp();

    public void Schedule(double delaySeconds, Action work, bool background = false)
    {
        long due = Now + (long)(Math.Max(0.0, delaySeconds) * Stopwatch.Frequency);
        lock (_gate)
        {
            var item = new Item { Due = due, Seq = _sequence++, Work = work, Background = background };
            int i = _items.Count;
            while (i > 0 && (_items[i - 1].Due > due)) i--;
            _items.Insert(i, item);
            if (_thread == null)
            {
                _thread = new Thread(Run) { IsBackground = true, Name = "ad network" };
                _thread.Start();
            }
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Blocks until nothing is running and nothing but background work (banner refreshes) is waiting.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        var sw = Stopwatch.StartNew();
        lock (_gate)
        {
            while (_running > 0 || HasForegroundWork())
            {
                var left = timeout - sw.Elapsed;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left < TimeSpan.FromMilliseconds(50) ? left : TimeSpan.FromMilliseconds(50));
            }
            return true;
        }
    }

    private bool HasForegroundWork()
    {
        for (int i = 0; i < _items.Count; i++) if (!_items[i].Background) return true;
        return false;
    }

    /// <summary>Runs nothing until <see cref="Release"/>, however due; what is scheduled meanwhile waits its turn.</summary>
    public void Hold()
    {
        lock (_gate) _holds++;
    }

    public void Release()
    {
        lock (_gate)
        {
            _holds--;
            Monitor.PulseAll(_gate);
        }
    }

    public void Clear()
    {
        lock (_gate) { _items.Clear(); Monitor.PulseAll(_gate); }
    }

    /// <summary>
    /// A handler that throws on this thread is a fault like one on the main thread: the engine counts it in the run's
    /// report. Before the SDK system is up there is no engine to count it, so the log alone has it.
    /// </summary>
    private static void ReportFault(Exception e)
    {
        var presenter = SimulatedAdNetwork.Presenter;
        if (presenter != null) presenter.ReportFault("ad network thread", e);
        else Log.Exception("ad network thread", e);
    }

    private void Run()
    {
        while (true)
        {
            Action work;
            lock (_gate)
            {
                while (true)
                {
                    if (_items.Count > 0 && _holds > 0)
                    {
                        Monitor.Wait(_gate);
                    }
                    else if (_items.Count > 0)
                    {
                        long wait = _items[0].Due - Now;
                        if (wait <= 0) break;
                        Monitor.Wait(_gate, TimeSpan.FromSeconds(Math.Min(1.0, (double)wait / Stopwatch.Frequency)));
                    }
                    else if (!Monitor.Wait(_gate, IdleExit) && _items.Count == 0)
                    {
                        // Every test has a network of its own: an idle one lets its thread go, the next schedule starts another.
                        _thread = null;
                        return;
                    }
                }
                work = _items[0].Work;
                _items.RemoveAt(0);
                _running++;
            }
            try { work(); }
            catch (Exception e) { ReportFault(e); }
            finally
            {
                lock (_gate) { _running--; Monitor.PulseAll(_gate); }
            }
        }
    }
}
