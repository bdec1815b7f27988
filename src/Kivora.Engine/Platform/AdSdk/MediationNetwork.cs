/*
 * Keeps one mediation unit identifier per context; Initialize stores even an invalid value and
 * only logs a warning, so a reader of UnitId must check it with IsValidUnitId.
 */
using Kivora.Engine.Core;

namespace Kivora.Engine.Platform.AdSdk;

/// <summary>The mediation add-on's initialiser: takes the mediation network's 32-hex-digit unit identifier.</summary>
public static class MediationNetwork
{
    private static readonly ContextLocal<string> Unit = new();

    public static string UnitId
    {
        get => Unit.Value;
        private set => Unit.Value = value;
    }

    public static void Initialize(string unitId)
    {
        UnitId = unitId;
        if (!IsValidUnitId(unitId)) Log.Warn("mediation unit identifier is not 32 hex digits; the add-on stays idle");
    }

    public static bool IsValidUnitId(string unitId)
    {
        // Null and wrong lengths, such as 31 digits, fail here before a character is read.
        if (unitId == null || unitId.Length != 32) return false;
        for (int i = 0; i < unitId.Length; i++)
            if (!Uri.IsHexDigit(unitId[i])) return false;
        return true;
    }
}
