using System.Globalization;
using System.Text;
using Kivora.Engine.Platform;
using Kivora.Game.Keys;

namespace Kivora.Desktop;

/// <summary>
/// <c>kivora prefs ...</c>: looks at and edits the saved progress of a data folder.
/// Exit codes: 0 done, 1 key missing, 2 bad command line or value, 3 the game is running on the data folder.
/// </summary>
public static class PrefsCommand
{
    public const string Usage =
        "usage: kivora [--data-dir DIR] prefs list\n" +
        "       kivora [--data-dir DIR] prefs get KEY\n" +
        "       kivora [--data-dir DIR] prefs set KEY VALUE\n" +
        "       kivora [--data-dir DIR] prefs reset";

    // Key written by the hidden "hammer" word, which the crash tests run and kill.
    public const string HammerKey = "hammer";

    /// <summary>How long a command waits for a game on the same data folder to close.</summary>
    public static readonly TimeSpan LockWait = TimeSpan.FromSeconds(3);

    /// <param name="args">The words after <c>prefs</c>.</param>
    /// <param name="dataDir">The <c>--data-dir</c> value, or null.</param>
    /// <param name="lockWait">How long to wait for a running game to close (default <see cref="LockWait"/>).</param>
    public static int Run(string[] args, string dataDir, TextWriter stdout, TextWriter stderr, TimeSpan? lockWait = null)
    {
        string word = args.Length > 0 ? args[0] : null;
        Func<IPreferenceStore, int> action;
        switch (word)
        {
            case "list" when args.Length == 1:
                action = store => List(store, stdout);
                break;
            case "get" when args.Length == 2 && args[1].Length > 0:
                action = store => Get(store, args[1], stdout, stderr);
                break;
            case "set" when args.Length == 3 && args[1].Length > 0:
                action = store => Set(store, args[1], args[2], stderr);
                break;
            case "reset" when args.Length == 1:
                action = store => { store.DeleteAll(); return 0; };
                break;
            case "hammer" when args.Length is 2 or 3 && TryParseInt(args[1], out int count) && count > 0:
                string key = args.Length == 3 ? args[2] : HammerKey;
                action = store => Hammer(store, key, count, stdout);
                break;
            default:
                stderr.WriteLine(Usage);
                return 2;
        }

        string folder = DataFolder.Resolve(dataDir);
        // A game's values in memory would overwrite what a command writes, and its next save would mix both.
        using var folderLock = DataFolderLock.Take(folder, lockWait ?? LockWait);
        if (folderLock == null)
        {
            stderr.WriteLine("prefs: the game is running on the data folder " + folder + "; close it and try again");
            return Program.ExitFolderInUse;
        }
        var store = new SqlitePreferenceStore(folder);
        int code;
        try
        {
            code = action(store);
        }
        finally
        {
            store.Dispose();
        }
        // A change kept in memory only is lost when the command ends: say so instead of reporting success.
        if (code == 0 && store.UnsavedChanges > 0)
        {
            stderr.WriteLine("prefs: " + store.FilePath + " cannot be written; " + store.UnsavedChanges + " change(s) not saved");
            return 1;
        }
        return code;
    }

    private static int List(IPreferenceStore store, TextWriter stdout)
    {
        foreach (string key in store.Keys())
        {
            store.TryGetKind(key, out var kind);
            stdout.WriteLine(Escape(key) + "\t" + KindName(kind) + "\t" + Escape(Format(store, key, kind)));
        }
        return 0;
    }

    private static int Get(IPreferenceStore store, string key, TextWriter stdout, TextWriter stderr)
    {
        if (!store.TryGetKind(key, out var kind))
        {
            stderr.WriteLine("prefs: no key \"" + key + "\"");
            return 1;
        }
        stdout.WriteLine(Format(store, key, kind));
        return 0;
    }

    private static int Set(IPreferenceStore store, string key, string value, TextWriter stderr)
    {
        // The game's own keys keep their type; so does a key already stored; a new key is an int if it reads as one.
        PreferenceKind? kind = SavedKeys.KindOf(key);
        if (kind == null && store.TryGetKind(key, out var stored)) kind = stored;
        kind ??= TryParseInt(value, out _) ? PreferenceKind.Int : PreferenceKind.String;

        switch (kind.Value)
        {
            case PreferenceKind.Int:
                if (!TryParseInt(value, out int i))
                {
                    stderr.WriteLine("prefs: \"" + key + "\" holds an int and \"" + value + "\" is not one; nothing written");
                    return 2;
                }
                store.SetInt(key, i);
                return 0;
            case PreferenceKind.Float:
                if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f))
                {
                    stderr.WriteLine("prefs: \"" + key + "\" holds a float and \"" + value + "\" is not one (use \".\" as the decimal point); nothing written");
                    return 2;
                }
                store.SetFloat(key, f);
                return 0;
            default:
                store.SetString(key, value);
                return 0;
        }
    }

    /// <summary>Sets 1..count in turn, printing each value once its set returned.</summary>
    private static int Hammer(IPreferenceStore store, string key, int count, TextWriter stdout)
    {
        for (int i = 1; i <= count; i++)
        {
            store.SetInt(key, i);
            stdout.WriteLine(i.ToString(CultureInfo.InvariantCulture));
            stdout.Flush();
        }
        return 0;
    }

    private static bool TryParseInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    private static string Format(IPreferenceStore store, string key, PreferenceKind kind) => kind switch
    {
        PreferenceKind.Int => store.GetInt(key).ToString(CultureInfo.InvariantCulture),
        PreferenceKind.Float => store.GetFloat(key).ToString("R", CultureInfo.InvariantCulture),
        _ => store.GetString(key),
    };

    private static string KindName(PreferenceKind kind) => kind switch
    {
        PreferenceKind.Int => "int",
        PreferenceKind.Float => "float",
        _ => "string",
    };

    // One entry per line: tabs, line breaks and backslashes inside keys and values are escaped.
    private static string Escape(string text)
    {
        if (text.AsSpan().IndexOfAny("\\\t\n\r") < 0) return text;
        var sb = new StringBuilder(text.Length + 8);
        foreach (char c in text)
        {
            switch (c)
            {
                case '\\': sb.Append("\\\\"); break;
                case '\t': sb.Append("\\t"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                default: sb.Append(c); break;
            }
        }
        return sb.ToString();
    }
}
