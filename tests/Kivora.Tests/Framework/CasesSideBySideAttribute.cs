namespace Kivora.Tests.Framework;

/// <summary>
/// On a theory: its cases run side by side instead of one after another (with the other such theories, at most two
/// per three processors at a time). On a class: all its tests and cases run at once, without that limit, for tests
/// that mostly wait (a window played in real time, a child process). Either way the class starts before the others,
/// so that its long tests are not left to run alone at the end.
/// Each case runs in a context of its own like any test; its data must be plain values so that every row is a case.
/// </summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Class)]
public sealed class CasesSideBySideAttribute : Attribute
{
    /// <summary>Whether a class holds tests that run side by side (marked itself, or on one of its methods).</summary>
    public static bool IsOn(Type testClass) =>
        testClass.IsDefined(typeof(CasesSideBySideAttribute), false)
        || testClass.GetMethods().Any(m => m.IsDefined(typeof(CasesSideBySideAttribute), false));
}
