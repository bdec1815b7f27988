namespace Kivora.Engine.Core;

/// <summary>Hands each <see cref="ContextLocal{T}"/> its slot in a context, whatever its type.</summary>
internal static class ContextLocalIndex
{
    private static int _next = -1;

    public static int Next() => Interlocked.Increment(ref _next);
}
