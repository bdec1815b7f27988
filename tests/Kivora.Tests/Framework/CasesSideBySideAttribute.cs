namespace Kivora.Tests.Framework;

/// <summary>
/// The cases of this theory run side by side instead of one after another (with the other such theories, at most one per two processors at a time).
/// Each case runs in a context of its own like any test; its data must be plain values so that every row is a case.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class CasesSideBySideAttribute : Attribute
{
}
