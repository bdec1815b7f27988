namespace Kivora.Engine.Platform;

/// <summary>What the package manager answers for an installed package.</summary>
public sealed class LaunchIntent
{
    public LaunchIntent(string package) => Package = package;

    public string Package { get; }
}
