/*
 * Runs the built game as a child process and judges it from outside: by exit code, output, JSON
 * report and the preference store left on disk. A test seeds the store and closes it, starts the
 * game, waits until the data folder is held, then signals or kills it or lets its frames run out.
 * Headless games go through GameProcess, which hands back a live process; the window game goes
 * through HostProcess, which blocks, so its pid is looked up in /proc. AssertReport holds the
 * checks shared by the tests that read a report.
 */
using System.Text.Json;
using Kivora.Engine.Platform;
using Kivora.Game.Keys;
using Kivora.Tests.Desktop;
using Kivora.Tests.Framework;
using Kivora.Tests.Platform;
using Xunit;

namespace Kivora.Tests.Desktop;

/// <summary>The game as a process: alone on its data folder, ended by signals, over stored values of any size and kind.</summary>
[CasesSideBySide]
public class GameLifeTests
{
    /// <summary>
    /// Bounds each wait separately, not a test as a whole.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    /// <summary>Waits until the game holds its data folder (the signal handlers are in place before that).</summary>
    private static void WaitForFolderHeld(GameProcess game, string folder)
    {
        var deadline = DateTime.UtcNow + Patience;
        // Where a test has seeded the store, the database file is there already and only the lock
        // file can hold this loop up.
        while (File.Exists(Path.Combine(folder, DataFolderLock.FileName)) == false || !File.Exists(Path.Combine(folder, SqlitePreferenceStore.FileName)))
        {
            // Checked on each round, so a game that dies at start-up fails the test at once with
            // its output instead of after two minutes.
            Assert.False(game.HasExited, "the game ended early:\n" + game.Output);
            Assert.True(DateTime.UtcNow < deadline, "the game did not start:\n" + game.Output);
            Thread.Sleep(50);
        }
    }

    [Fact]
    public void ASecondGameOnOneDataFolderExitsWithThreeWhileTheFirstPlaysOn()
    {
        using var data = new TempFolder();
        // The frame count is far beyond what the test waits for, so the first game ends only when
        // it is killed.
        using (var first = GameProcess.StartAutoplay(data.Path, seed: 3, frames: 100_000_000))
        {
            WaitForFolderHeld(first, data.Path);

            var second = HostProcess.Run(new[] { "--headless", "--frames", "60", "--data-dir", data.Path }, underXvfb: false);
            Assert.Equal(3, second.ExitCode);
            // Output holds standard output and errors together, so a stack trace or one more log
            // line would fail this too.
            string line = Assert.Single(second.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("another game is running on the data folder " + data.Path, line);

            // The prefs subcommand is refused with the same exit code, though it only wants to
            // list.
            var prefs = HostProcess.Run(new[] { "--data-dir", data.Path, "prefs", "list" }, underXvfb: false);
            Assert.Equal(3, prefs.ExitCode);
            Assert.Contains("the game is running", prefs.Output);

            Assert.False(first.HasExited, first.Output);
            // SIGKILL runs no clean-up in the game, so whatever frees the folder for the next
            // start is not the game's own code.
            first.Kill();
        }

        // The system dropped the killed game's lock: the next one starts at once.
        string report = Path.Combine(data.Path, "report.json");
        var next = HostProcess.Run(new[] { "--headless", "--frames", "60", "--data-dir", data.Path, "--report", report }, underXvfb: false);
        Assert.Equal(0, next.ExitCode);
        Assert.True(File.Exists(report), next.Output);
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void AStopSignalEndsAHeadlessRunWithItsReportAndTheStoreClosed(string signal)
    {
        using var data = new TempFolder();
        // The inner scope closes the store before the game opens the same folder. NaN and infinity
        // are stored because JSON has no number for them; AssertReport expects them as text.
        using (var store = new SqlitePreferenceStore(data.Path))
        {
            store.SetFloat("kivora_nan", float.NaN);
            store.SetFloat("kivora_far", float.PositiveInfinity);
            store.SetInt(ProgressKeys.Coin, 77);
        }
        string report = data.File("report.json");
        using var game = GameProcess.StartAutoplay(data.Path, seed: 5, frames: 100_000_000, reportPath: report);
        WaitForFolderHeld(game, data.Path);
        // Lets the run get a second past taking the folder, so that the signal meets a game at
        // play.
        Thread.Sleep(1000);
        game.Signal(signal);

        Assert.True(game.WaitForExit(Patience), "the game did not end on SIG" + signal);
        // A process ended by the signal itself would show 128 plus its number, 143 for TERM or 130
        // for INT; 0 means the game caught it and left in order.
        Assert.True(game.ExitCode == 0, "exit code " + game.ExitCode + ":\n" + game.Output);
        var json = AssertReport(report, game.Output);
        // Closed and checkpointed: the log was folded into the database and removed.
        Assert.False(File.Exists(data.File("prefs.db-wal")) && new FileInfo(data.File("prefs.db-wal")).Length > 0, "the store's log was left behind");
        // The coins the game ended with (the bot may have added some to the 77) are the ones saved.
        using var reopened = new SqlitePreferenceStore(data.Path);
        int coins = json.GetProperty("keys").GetProperty(ProgressKeys.Coin).GetInt32();
        Assert.True(coins >= 77, coins + " coins");
        Assert.Equal(coins, reopened.GetInt(ProgressKeys.Coin));
    }

    [XvfbTheory]
    [InlineData("TERM")]
    public void AStopSignalEndsAWindowRunWithItsReport(string signal)
    {
        using var data = new TempFolder();
        using (var store = new SqlitePreferenceStore(data.Path)) store.SetFloat("kivora_nan", float.NaN);
        string report = data.File("report.json");
        // Run returns only when the game has exited, so it goes on a worker while this thread
        // finds and signals the game.
        var run = Task.Run(() => HostProcess.Run(new[] { "--mute", "--data-dir", data.Path, "--report", report }, underXvfb: true));

        int game = FindGameProcess(data.Path);
        Thread.Sleep(3000);
        GameProcess.SendSignal(game, signal);
        // Waiting this way rethrows a failed assertion from the worker as it is, not wrapped in an
        // AggregateException.
        var result = run.GetAwaiter().GetResult();
        Assert.True(result.ExitCode == 0, "exit code " + result.ExitCode + ":\n" + result.Output);
        AssertReport(report, result.Output);
    }

    [Fact]
    public void AMegabyteLevelCodeIsReplacedByAFreshLevelAndTheGamePlays()
    {
        using var data = new TempFolder();
        using (var store = new SqlitePreferenceStore(data.Path))
        {
            store.SetInt(ProgressKeys.LevelNo, 25);
            // 500,000 eights and 499,999 commas after "25;" make 1,000,002 characters.
            store.SetString(ProgressKeys.LevelCodex, "25;" + string.Join(",", Enumerable.Repeat("8", 500_000)));
        }
        string report = data.File("report.json");
        using var game = GameProcess.StartAutoplay(data.Path, seed: 2, frames: 1200, reportPath: report);
        Assert.True(game.WaitForExit(Patience), "the game did not finish its frames:\n" + game.Output);
        Assert.Equal(0, game.ExitCode);
        var json = AssertReport(report, game.Output);
        Assert.True(json.GetProperty("runs").GetInt64() >= 1, "the bot did not play");

        using var reopened = new SqlitePreferenceStore(data.Path);
        string code = reopened.GetString(ProgressKeys.LevelCodex);
        // The saved code must be a new one: under 200 characters, with at most 11 comma-separated
        // entries after the semicolon, where the seeded one had 500,000.
        Assert.True(code.Length < 200 && code.Split(';')[1].Split(',').Length <= 11, code.Length + " characters");
        // Also catches a game that rejects the huge code but writes it whole into its log.
        Assert.All(game.Output.Split('\n'), line => Assert.True(line.Length < 1000, "a log line of " + line.Length + " characters"));
    }

    /// <summary>The report is there, reads as JSON, counts no exception and shows every stored kivora_ number, those JSON has none for as text.</summary>
    private static JsonElement AssertReport(string path, string output)
    {
        Assert.True(File.Exists(path), "no report:\n" + output);
        using var document = JsonDocument.Parse(File.ReadAllText(path));
        // The clone outlives the document, which is disposed on return; callers go on reading the
        // element after that.
        var root = document.RootElement.Clone();
        Assert.Equal(0, root.GetProperty("exceptions").GetInt32());
        var keys = root.GetProperty("keys");
        // Looked up with TryGetProperty because the tests seed different keys, and the level code
        // test seeds neither.
        if (keys.TryGetProperty("kivora_nan", out var nan)) Assert.Equal("NaN", nan.GetString());
        if (keys.TryGetProperty("kivora_far", out var far)) Assert.Equal("Infinity", far.GetString());
        return root;
    }

    /// <summary>The pid of the window game, once it holds its data folder.</summary>
    private static int FindGameProcess(string folder)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < deadline)
        {
            // Until the lock file exists the signal handlers may not be in place, so a pid found
            // earlier would be of no use.
            if (File.Exists(Path.Combine(folder, DataFolderLock.FileName)))
            {
                foreach (var dir in Directory.GetDirectories("/proc"))
                {
                    // /proc names each process directory by its pid; other entries, such as "sys",
                    // do not parse and are passed over.
                    if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
                    string command;
                    // A process may end between the listing and this read, or refuse access;
                    // either way it is skipped and the search goes on.
                    try { command = File.ReadAllText(Path.Combine(dir, "cmdline")); }
                    catch (IOException) { continue; }
                    catch (UnauthorizedAccessException) { continue; }
                    var words = command.Split('\0');
                    // The command line is separated by NULs, as in dotnet, .../Kivora.dll, --mute,
                    // --data-dir, folder. Matching the folder as a whole word tells this game from
                    // one running on another folder.
                    if (Path.GetFileName(words[0]) == "dotnet" && words.Contains(folder) && words.Any(w => w.EndsWith("Kivora.dll", StringComparison.Ordinal))) return pid;
                }
            }
            Thread.Sleep(100);
        }
        Assert.Fail("the window game did not start");
        // Not reached, since Assert.Fail throws, but the compiler wants a value here.
        return 0;
    }
}
