using Kivora.Engine.Platform;

namespace Kivora.Game.Keys;

/// <summary>A progress key with its type and the value it takes on first launch.</summary>
public readonly record struct ProgressKey(string Name, PreferenceKind Kind, int InitialInt, string InitialString)
{
    public static ProgressKey Int(string name, int initial) => new(name, PreferenceKind.Int, initial, null);

    public static ProgressKey String(string name, string initial) => new(name, PreferenceKind.String, 0, initial);
}
