namespace Kivora.Engine.Core;

/// <summary>The result of <see cref="BackgroundWork.Run{T}"/>: the worker writes it, then raises the done flag the frame loop reads.</summary>
public sealed class BackgroundResult<T> : CustomYieldInstruction
{
    private volatile bool _done;

    public bool IsDone => _done;
    public override bool KeepWaiting => !_done;

    public T Value { get; private set; }

    /// <summary>What the work threw, or null.</summary>
    public Exception Error { get; private set; }

    internal void Finish(T value, Exception error)
    {
        Value = value;
        Error = error;
        _done = true;
    }
}
