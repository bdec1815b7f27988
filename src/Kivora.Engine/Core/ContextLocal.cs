namespace Kivora.Engine.Core;

/// <summary>
/// A static value that each <see cref="EngineContext"/> holds its own copy of, made from the initial value on
/// its first use in that context. Reading and writing allocate nothing after the first use.
/// </summary>
public sealed class ContextLocal<T>
{
    private readonly Func<T> _initial;

    public ContextLocal(Func<T> initial = null)
    {
        _initial = initial;
        Index = ContextLocalIndex.Next();
    }

    internal int Index { get; }

    public T Value
    {
        get => EngineContext.Current.CellOf(this).Value;
        set => EngineContext.Current.CellOf(this).Value = value;
    }

    /// <summary>The value's storage in the current context, for atomic updates.</summary>
    public ref T Ref => ref EngineContext.Current.CellOf(this).Value;

    internal T MakeInitial() => _initial == null ? default : _initial();

    internal sealed class Cell
    {
        public T Value;
    }
}
