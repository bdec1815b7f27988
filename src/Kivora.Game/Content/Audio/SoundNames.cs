/*
 * Holds the keys under which SoundLibrary builds and looks up its single effects. A name's place
 * in the joined list also sets its synth's seed: "star", at index 6, gets salt 306. Inserting a
 * name earlier therefore changes the seeds of those after it, and a constant left out of the
 * groups is not built.
 */
namespace Kivora.Game.Content.Audio;

/// <summary>The names of the single effects, in three groups; <see cref="All"/> is their fixed order.</summary>
public static class SoundNames
{
    // Interface
    public const string Click = "click";
    public const string Toggle = "toggle";
    public const string Open = "open";
    public const string Close = "close";
    public const string Buy = "buy";
    public const string Error = "error";

    // Gameplay
    public const string Star = "star";
    public const string Perfect = "perfect";
    public const string Fever = "fever";
    public const string Blast = "blast";
    public const string Bullet = "bullet";
    public const string Win = "win";
    public const string NewBest = "newbest";
    public const string LevelUp = "levelup";

    // Ambient and extra
    public const string Whoosh = "whoosh";
    public const string Unlock = "unlock";
    public const string Popup = "popup";
    public const string Tick = "tick";
    public const string Cheer = "cheer";

    /// <summary>
    /// The groups must stay above the joined list: static fields are initialised in textual order,
    /// and Concat throws on a null group.
    /// </summary>
    public static readonly IReadOnlyList<string> Interface = new[] { Click, Toggle, Open, Close, Buy, Error };
    public static readonly IReadOnlyList<string> Gameplay = new[] { Star, Perfect, Fever, Blast, Bullet, Win, NewBest, LevelUp };
    public static readonly IReadOnlyList<string> Extra = new[] { Whoosh, Unlock, Popup, Tick, Cheer };

    /// <summary>Every single effect: interface, then gameplay, then extra.</summary>
    public static readonly IReadOnlyList<string> All = Interface.Concat(Gameplay).Concat(Extra).ToArray();
}
