using System.Diagnostics;

namespace Kivora.Desktop;

/// <summary>
/// Keeps the window from drawing faster than its display shows. Where vertical sync works, presenting a frame
/// already waits for the display and the pacer only watches; where it does not (a virtual screen, some compositors,
/// a driver that ignores the swap interval), frames come much faster than the display's period and the pacer sleeps
/// after each present until the next frame is due, at the display's rate, or 60 frames a second when it cannot
/// be known. Deadlines follow one another by whole periods, so the rate holds even though a sleep ends a little late.
/// </summary>
public sealed class FramePacer
{
    public const int FallbackRate = 60;

    /// <summary>Frame intervals looked at to tell whether vertical sync works.</summary>
    public const int Window = 60;

    /// <summary>Frames the schedule may fall behind and still make up.</summary>
    private const int CatchUpFrames = 4;

    /// <summary>An interval shorter than this share of the period did not wait for the display.</summary>
    private const double FastShare = 0.8;

    private readonly Func<long> _now;
    private readonly Action<TimeSpan> _sleep;
    private readonly bool[] _fast = new bool[Window];
    private int _samples, _fastCount, _slot;
    private long _last, _next;
    private int _rate = FallbackRate;

    /// <param name="now">Clock in <see cref="Stopwatch"/> ticks (tests pass their own).</param>
    /// <param name="sleep">Blocks the thread for a time (tests record it).</param>
    public FramePacer(Func<long> now = null, Action<TimeSpan> sleep = null)
    {
        _now = now ?? Stopwatch.GetTimestamp;
        _sleep = sleep ?? Thread.Sleep;
    }

    /// <summary>True while the pacer sleeps between frames (vertical sync is not in effect).</summary>
    public bool Pacing { get; private set; }

    /// <summary>Frames a second the pacer holds to: the display's rate, or <see cref="FallbackRate"/>.</summary>
    public int Rate => _rate;

    private long Period => Stopwatch.Frequency / _rate;

    /// <summary>Sets the display's refresh rate; 0 or less when it is not known.</summary>
    public void SetDisplayRate(int framesPerSecond)
    {
        int rate = framesPerSecond > 0 ? Math.Min(framesPerSecond, 1000) : FallbackRate;
        if (rate == _rate) return;
        _rate = rate;
        Watch();
    }

    /// <summary>Looks again whether presenting waits for the display (another display, a switch to or from full screen).</summary>
    public void Watch()
    {
        Pacing = false;
        _samples = _fastCount = _slot = 0;
        Array.Clear(_fast);
    }

    /// <summary>Call right after each present: measures the frame and, while pacing, sleeps until the next one is due.</summary>
    public void FramePresented()
    {
        long now = _now();
        if (_last == 0)
        {
            _last = now;
            _next = now + Period;
            return;
        }
        long period = Period;
        if (!Pacing)
        {
            Sample(now - _last < period * FastShare);
            _last = now;
            _next = now + period;
            return;
        }

        if (now < _next)
        {
            _sleep(TimeSpan.FromTicks((_next - now) * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
            _next += period;
        }
        else
        {
            // Late: this frame starts at once, and a few late frames are made up by not waiting after the next
            // ones; further behind (a scene load), the schedule starts anew rather than draw a burst to catch up.
            _next = now - _next > period * CatchUpFrames ? now + period : _next + period;
        }
        _last = _now();
    }

    private void Sample(bool fast)
    {
        if (_samples == Window && _fast[_slot]) _fastCount--;
        _fast[_slot] = fast;
        if (fast) _fastCount++;
        _slot = (_slot + 1) % Window;
        if (_samples < Window) _samples++;
        // Most of the last second's frames came faster than the display could show them: vertical sync is not in effect.
        if (_samples == Window && _fastCount > Window / 2) Pacing = true;
    }
}
