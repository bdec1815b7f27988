/*
 * Runs the prefs command against a seeded store in a temporary folder and checks its exit code,
 * its two outputs and what the store holds afterwards. Each row goes the same way: seed and close
 * the store, run the command, then open the store anew to look at one key. Exit code 0 is success,
 * 1 a key that is not there, and 2 wrong usage or a refused value.
 */
using Kivora.Desktop;
using Kivora.Engine.Platform;
using Xunit;

namespace Kivora.Tests.Platform;

/// <summary>
/// A value set is judged by the key's kind. A stored key keeps its kind: "5" stays text in s, and
/// "x" is refused for f. Some names have a kind before they are stored: kivora_best refuses
/// 99999999999, which is beyond an int, and kivora_levelcodex takes 12 as text.
/// </summary>
public class PrefsCommandTests
{
    /// <summary>
    /// What list prints for the values seeded in Command, ordered by key; change both together.
    /// Tab, line break and backslash are escaped here so that each entry stays on one line, while
    /// get prints them raw.
    /// </summary>
    private const string SeededList =
        "f\tfloat\t1.5\n" +
        "kivora_coin\tint\t7\n" +
        "kivora_deadpos\tstring\t41.5,-2.5\n" +
        "odd\tstring\ta\\tb\\nc\\\\d\n" +
        "s\tstring\ttext\n";

    // Words after "prefs"; exit code; exact output ("*" for anything); the key to look at afterwards
    // and what it holds then ("type value", or "missing").
    [Theory]
    [InlineData(new[] { "list" }, 0, SeededList, null, null)]
    [InlineData(new[] { "get", "kivora_coin" }, 0, "7\n", "kivora_coin", "int 7")]
    [InlineData(new[] { "get", "odd" }, 0, "a\tb\nc\\d\n", null, null)]
    [InlineData(new[] { "get", "missing" }, 1, "", "missing", "missing")]
    [InlineData(new[] { "set", "kivora_coin", "12" }, 0, "", "kivora_coin", "int 12")]
    [InlineData(new[] { "set", "kivora_coin", "-3" }, 0, "", "kivora_coin", "int -3")]
    [InlineData(new[] { "set", "kivora_coin", "abc" }, 2, "", "kivora_coin", "int 7")]
    [InlineData(new[] { "set", "kivora_coin", "1.5" }, 2, "", "kivora_coin", "int 7")]
    [InlineData(new[] { "set", "kivora_best", "99999999999" }, 2, "", "kivora_best", "missing")]
    [InlineData(new[] { "set", "RemoveAds1", "1" }, 0, "", "RemoveAds1", "int 1")]
    [InlineData(new[] { "set", "_isRate", "yes" }, 2, "", "_isRate", "missing")]
    [InlineData(new[] { "set", "kivora_levelcodex", "12" }, 0, "", "kivora_levelcodex", "string 12")]
    [InlineData(new[] { "set", "kivora_deadpos", "0" }, 0, "", "kivora_deadpos", "string 0")]
    [InlineData(new[] { "set", "house_record", "3" }, 0, "", "house_record", "int 3")]
    [InlineData(new[] { "set", "new_text", "3.5" }, 0, "", "new_text", "string 3.5")]
    [InlineData(new[] { "set", "s", "5" }, 0, "", "s", "string 5")]
    [InlineData(new[] { "set", "f", "2.25" }, 0, "", "f", "float 2.25")]
    [InlineData(new[] { "set", "f", "x" }, 2, "", "f", "float 1.5")]
    [InlineData(new[] { "reset" }, 0, "", "kivora_coin", "missing")]
    [InlineData(new string[0], 2, "", null, null)]
    [InlineData(new[] { "bogus" }, 2, "", null, null)]
    [InlineData(new[] { "get" }, 2, "", null, null)]
    [InlineData(new[] { "set", "kivora_coin" }, 2, "", "kivora_coin", "int 7")]
    [InlineData(new[] { "list", "extra" }, 2, "", null, null)]
    [InlineData(new[] { "hammer", "0" }, 2, "", null, null)]
    public void Command(string[] words, int exitCode, string output, string key, string holds)
    {
        using var dir = new TempFolder();
        // The block closes the store before the command opens the same folder.
        using (var store = new SqlitePreferenceStore(dir.Path))
        {
            store.SetInt("kivora_coin", 7);
            store.SetString("kivora_deadpos", "41.5,-2.5");
            store.SetFloat("f", 1.5f);
            store.SetString("s", "text");
            store.SetString("odd", "a\tb\nc\\d");
        }

        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(exitCode, PrefsCommand.Run(words, dir.Path, stdout, stderr));
        Assert.Equal(output, stdout.ToString().Replace("\r\n", "\n"));
        if (exitCode == 0) Assert.Equal("", stderr.ToString());
        else Assert.NotEqual("", stderr.ToString());
        // The rows with code 2 and three words are well-formed set commands whose value is
        // refused, such as "set kivora_coin abc". The others have the wrong shape and must show
        // the usage.
        if (exitCode == 2 && words.Length != 3) Assert.Contains("usage:", stderr.ToString());
        // Not even the row that passes "hammer" may find that word in the error text.
        Assert.DoesNotContain("hammer", stderr.ToString());

        if (key == null) return;
        // A fresh store shows what was really saved, also after a refused command, which must
        // leave the old value in place.
        using var after = new SqlitePreferenceStore(dir.Path);
        // The kind is compared along with the value, since the text "12" and the number 12 would
        // otherwise look alike.
        string actual = !after.TryGetKind(key, out var kind) ? "missing"
            : kind == PreferenceKind.Int ? "int " + after.GetInt(key)
            : kind == PreferenceKind.Float ? "float " + after.GetFloat(key).ToString(System.Globalization.CultureInfo.InvariantCulture)
            : "string " + after.GetString(key);
        Assert.Equal(holds, actual);
    }
}
