/*
 * Holds one sequence's state between steps: its wait and the matching deadline, frame or awaited
 * object, all written by CoroutineScheduler.
 */
using System.Collections;

namespace Kivora.Engine.Core;

/// <summary>A running timed sequence, owned by a component.</summary>
public sealed class Coroutine
{
    internal Behaviour Owner;
    /// <summary>
    /// The top enumerator runs; those below wait for it.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal WaitKind Wait;
    internal float WaitUntilTime;
    internal int WaitFrame;
    internal CustomYieldInstruction Custom;
    internal Coroutine Awaited;

    public bool IsDone { get; internal set; }

    internal enum WaitKind { None, NextFrame, Scaled, Real, EndOfFrame, Custom, Other }
}
