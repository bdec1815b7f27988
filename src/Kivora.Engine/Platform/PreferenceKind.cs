namespace Kivora.Engine.Platform;

/// <summary>The one type of value a preference key holds.</summary>
public enum PreferenceKind
{
    Int,
    Float,
    String,
}
