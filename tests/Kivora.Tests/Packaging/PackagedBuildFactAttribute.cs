using Xunit;

namespace Kivora.Tests.Packaging;

/// <summary>A test of the player archive; skipped, with the reason, unless <see cref="Variable"/> names one.</summary>
public sealed class PackagedBuildFactAttribute : FactAttribute
{
    public const string Variable = "KIVORA_PACKAGE_ARCHIVE";

    public PackagedBuildFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable)))
            Skip = Variable + " is not set: scripts/package.sh linux makes the archive, .ci/run tests it";
    }
}
