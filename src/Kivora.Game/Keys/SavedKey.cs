using Kivora.Engine.Platform;

namespace Kivora.Game.Keys;

/// <summary>A key the game saves in the preference store: its name, the type it holds and what it means.</summary>
public readonly record struct SavedKey(string Name, PreferenceKind Kind, string Meaning);
