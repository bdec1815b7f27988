/*
 * Holds an int, a float or a string with its kind; the factories set the matching field and leave
 * the others at 0 or null.
 */
namespace Kivora.Engine.Platform;

/// <summary>One stored value with its type; only the field of its kind is meaningful.</summary>
internal readonly struct PreferenceValue
{
    public readonly PreferenceKind Kind;
    public readonly int Int;
    public readonly float Float;
    public readonly string String;

    private PreferenceValue(PreferenceKind kind, int i, float f, string s)
    {
        Kind = kind;
        Int = i;
        Float = f;
        String = s;
    }

    public static PreferenceValue OfInt(int value) => new(PreferenceKind.Int, value, 0f, null);

    public static PreferenceValue OfFloat(float value) => new(PreferenceKind.Float, 0, value, null);

    /// <summary>
    /// Null becomes the empty string, so a value made here has a String to write.
    /// </summary>
    public static PreferenceValue OfString(string value) => new(PreferenceKind.String, 0, 0f, value ?? "");
}
