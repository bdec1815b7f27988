namespace Kivora.Engine.Core;

/// <summary>
/// Where the last frame's step spent its time, in <see cref="System.Diagnostics.Stopwatch"/> ticks: start steps,
/// physics steps, and a scene load's teardown, build and loaded handlers. A host reads it after the step to take
/// a slow frame apart; a frame without a load leaves the load's sections at 0.
/// </summary>
public sealed class StepSections
{
    public long Starts;
    public long Physics;
    public long Teardown;
    public long Build;
    public long LoadedHandlers;

    internal void Clear()
    {
        Starts = 0;
        Physics = 0;
        Teardown = 0;
        Build = 0;
        LoadedHandlers = 0;
    }
}
