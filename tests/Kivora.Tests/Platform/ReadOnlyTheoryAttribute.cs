using Xunit;

namespace Kivora.Tests.Platform;

/// <summary>A theory that needs a folder this process cannot write; skipped, with the reason, where there is none.</summary>
public sealed class ReadOnlyTheoryAttribute : TheoryAttribute
{
    public ReadOnlyTheoryAttribute() => Skip = MountedFolder.CannotBeMadeReadOnly;
}
