using Kivora.Engine.Core;
using Kivora.Engine.Platform;

namespace Kivora.Game.Content;

/// <summary>
/// Stand-in for the home screen's creation step until that screen lands: gives every missing progress key
/// its first-launch value before any start step runs; keys that exist keep whatever they hold.
/// </summary>
public sealed class ProgressDefaultsStandIn : Behaviour
{
    protected override void Awake()
    {
        SetIfMissing("kivora_levelno", 1);
        SetIfMissing("kivora_levelcodex", "0;0");
        SetIfMissing("kivora_best", 0);
        SetIfMissing("kivora_selectedchar", 0);
        SetIfMissing("kivora_tmpscore", 0);
        SetIfMissing("kivora_charunlock", "1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1,1");
        SetIfMissing("kivora_notify", 0);
        SetIfMissing("kivora_ismusic", 0);
        SetIfMissing("kivora_isvibrate", 0);
        SetIfMissing("kivora_coin", 0);
        SetIfMissing("kivora_selectedtheme", 0);
        SetIfMissing("kivora_unlocktheme", 0);
        SetIfMissing("kivora_deadpos", "0");
    }

    private static void SetIfMissing(string key, int value)
    {
        if (!PlayerPrefs.HasKey(key)) PlayerPrefs.SetInt(key, value);
    }

    private static void SetIfMissing(string key, string value)
    {
        if (!PlayerPrefs.HasKey(key)) PlayerPrefs.SetString(key, value);
    }
}
