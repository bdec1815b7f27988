using Kivora.Engine.Platform;
using Kivora.Game.Content.Audio;
using Kivora.Game.Keys;

namespace Kivora.Game.App;

/// <summary>
/// Which sound plays at which moment of the game, through the sound manager. Every cue follows the one sound
/// switch of the home screen (the saved music setting), as the egg and death sounds do. Cues that come in
/// quick runs (stars, blasts, counted coins, button presses) use the overlapping copies, so they never cut a jingle.
/// </summary>
public static class SoundCues
{
    public const int RunTrack = 0;
    public const int MenuTrack = 1;

    // The sound manager's multi-effect templates after the five egg sounds.
    public const int StarSlot = 5;
    public const int BlastSlot = 6;
    public const int TickSlot = 7;
    public const int ClickSlot = 8;

    public static bool SoundOn => PlayerPrefs.GetInt(ProgressKeys.IsMusic) == 0;

    /// <summary>A single effect by its name in <see cref="SoundNames"/>; it cuts the single effect that sounds.</summary>
    public static void Effect(string name)
    {
        var sound = Live();
        if (sound == null || !sound.PoolsBuilt || !SoundOn) return;
        var names = SoundNames.All;
        for (int i = 0; i < names.Count; i++)
        {
            if (names[i] != name) continue;
            if (i < sound.SoundFXSingle.Length && i < sound.SourceSFX.Length) sound.PlaySoundFX(i);
            return;
        }
    }

    /// <summary>One of the overlapping effects (<see cref="StarSlot"/> ...).</summary>
    public static void Overlapping(int slot)
    {
        var sound = Live();
        if (sound == null || !sound.PoolsBuilt || !SoundOn || slot >= sound.SoundFXMulty.Length) return;
        sound.PlaySoundFXLoop(slot);
    }

    /// <summary>The calm loop of the splash and home screens, or silence when the switch is off.</summary>
    public static void MenuMusic()
    {
        var sound = Live();
        if (sound == null || sound.SoundBG.Length <= MenuTrack) return;
        if (SoundOn) sound.PlaySoundBG(MenuTrack);
        else sound.SoundBGALLStop();
    }

    private static Sound Live()
    {
        var sound = Sound.Instance;
        return sound != null && !sound.IsDestroyed ? sound : null;
    }
}
