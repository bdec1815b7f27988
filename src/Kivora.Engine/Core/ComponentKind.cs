using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Kivora.Engine.Core;

/// <summary>
/// Whether a component is a <typeparamref name="T"/>, answered from a table of the engine's own, indexed by the
/// component's class. A type test against T in shared generic code goes through the runtime's cast cache, which every
/// thread of the process shares: other threads' casts push the frame's answers out of it, and the frame that misses
/// next may be the one that grows it (12 KB at once).
/// </summary>
internal static class ComponentKind<T> where T : class
{
    private const byte Unknown = 0, Yes = 1, No = 2;
    private static readonly object Gate = new();
    private static volatile byte[] _answers = new byte[ComponentClasses.InitialCount];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Is(Component component)
    {
        var answers = _answers;
        int index = component.ClassIndex;
        if ((uint)index < (uint)answers.Length)
        {
            byte answer = answers[index];
            if (answer != Unknown) return answer == Yes;
        }
        return Learn(component, index);
    }

    private static bool Learn(Component component, int index)
    {
        bool yes = component is T;
        lock (Gate)
        {
            var answers = _answers;
            if (index >= answers.Length)
            {
                var grown = new byte[Math.Max(index + 1, answers.Length * 2)];
                answers.CopyTo(grown, 0);
                answers = grown;
            }
            answers[index] = yes ? Yes : No;
            _answers = answers;
        }
        return yes;
    }
}

/// <summary>A small number for each component class, given the first time one is made.</summary>
internal static class ComponentClasses
{
    public const int InitialCount = 64;
    private static readonly ConcurrentDictionary<Type, int> Indices = new();
    private static int _count;

    public static int IndexOf(Type type) => Indices.TryGetValue(type, out int index) ? index : Indices.GetOrAdd(type, static _ => Interlocked.Increment(ref _count) - 1);
}
