using Xunit;

namespace Kivora.Tests.Platform;

/// <summary>A test that needs a tmpfs of its own (a full disk); skipped, with the reason, where it cannot mount one.</summary>
public sealed class MountFactAttribute : FactAttribute
{
    public MountFactAttribute() => Skip = MountedFolder.Unavailable;
}
