/*
 * Runs the benchmarks one after another, turns their results into rows of a markdown table and
 * prints it at the end. Run does the whole set, while RunStart, RunPlay and RunPacing each do one
 * part; all four begin with a new _rows list, which Row then fills and PrintTable writes out.
 * Figures of the game and the bare window come from processes started through HostRuns, whose JSON
 * reports are read by name. PlayRows divides by _barePeakMb, so StartRows or a bare run has to set
 * that first. Background tasks only launch processes and return reports; rows are added by the
 * calling thread alone.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Kivora.RunBench;

/// <summary>
/// Every speed goal in one run: steady frames beside the bare Aether step, the cost of an egg, headless autoplay as a
/// multiple of real time with its longest frames, and the window's start-up and peak memory beside the bare window.
/// Prints the figures as they come and a table (markdown) at the end. Window figures need xvfb-run.
/// </summary>
public static class Suite
{
    /// <summary>
    /// Keeps the decimal point the same in the table, the progress lines and the command-line
    /// arguments, whatever the machine's locale.
    /// </summary>
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    /// <summary>
    /// At 60 frames to a second of game time, 36000 frames are 600 s, so the goal of 200 × real
    /// time leaves a run 3 s of wall time.
    /// </summary>
    public const int AutoplayFrames = 36000, AutoplayRuns = 3, LayRepeats = 5;
    /// <summary>The high-level autoplay rows start here: levels of 15 to 17 segments, then 15 to 19.</summary>
    public const int HighLevel = 50;
    /// <summary>
    /// StartPairs counts pairs for each kind of launch: with a player build there are four kinds,
    /// so 15 means 60 bare windows and 60 game launches besides the warm-up. RunPlay also uses
    /// StartFrames for its bare window, so both ways of getting the memory yardstick draw the same
    /// number of frames.
    /// </summary>
    public const int StartFrames = 150, StartPairs = 15;

    /// <summary>Ten minutes of play at 60 frames a second of game time, from a fresh data folder.</summary>
    public const int PlayFrames = 36000, PlaySessions = 3;

    /// <summary>
    /// Null until an entry point creates it, so Row must not be called before that. It is a plain
    /// list without a lock, which holds because the tasks return reports and leave the adding of
    /// rows to the thread that started them.
    /// </summary>
    private static List<string> _rows;

    /// <summary>
    /// The goal is only text here: the caller does the comparison and passes its result as met, so
    /// a limit has to be changed in both places. Null stands for a figure without a goal and prints
    /// a dash. Cell texts go in as they are and must not contain a vertical bar, which would begin
    /// a new column.
    /// </summary>
    private static void Row(string figure, string value, string goal, bool? met, string note = "") =>
        _rows.Add("| " + figure + " | " + value + " | " + goal + " | " + (met == null ? "—" : met.Value ? "met" : "**missed**") + " | " + note + " |");
    /// <summary>40 s at 60 frames a second: 10 s of warm-up (splash, level load), then 30 s measured.</summary>
    public const int PacingFrames = 2400, PacingRounds = 2;

    public static void Run()
    {
        _rows = new List<string>();
        // Decides whether the start-up pairs and the play sessions are run at all. The two later
        // checks test the same conditions: the early return for missing builds is taken only when
        // no session was started, and PlayRows is reached only when play holds tasks. Keep the
        // three in step when one changes.
        bool windows = File.Exists(HostRuns.GameDll) && File.Exists(HostRuns.BareDll) && HostRuns.CanOpenWindows;
        // The start-up pairs first, alone: the game's start works on every core, so three play sessions beside it
        // (each with a software rasteriser) would weigh on it far more than on the bare window's one thread.
        var startRows = new List<string>();
        if (windows)
        {
            // Besides its rows this leaves the bare window's peak memory in _barePeakMb, which
            // PlayRows needs at the end of the run.
            StartRows(StartPairs, PlayerBuild);
            // StartRows writes into _rows like the others. Its rows are moved aside and the list
            // emptied, so that the table can show them after the headless figures although they
            // were measured first.
            startRows.AddRange(_rows);
            _rows.Clear();
        }
        // The play sessions take ten minutes of game time: they run beside everything else.
        var play = windows ? StartPlaySessions(PlayFrames) : null;

        Console.WriteLine("== steady frames");
        // The rows below pick results by position and label them 0, 50, 100 and 200 eggs, so the
        // sizes and their order in FrameBench have to match these labels.
        var frames = FrameBench.Run(100);
        var f0 = frames[0];
        var f200 = frames[^1];
        // The ratio is taken round by round and then its median, so it need not equal the quotient
        // of the two times printed before it. With frames of 10, 12 and 30 µs over bare steps of
        // 5, 10 and 12 µs the medians give 1.2, while the ratios 2, 1.2 and 2.5 have the median 2.
        var ratio200 = Spread.OfRatios(f200.RoundFrameUs, f200.RoundBareUs);
        Row("frame at 200 eggs (whole frame / bare Aether step)", F("{0:0} µs / {1:0} µs = {2}", f200.FrameUs, f200.BareUs, ratio200.Text("0.00", " ×")), "≤ 1.8 ×", ratio200.Median <= 1.8,
            "medians of " + FrameBench.Rounds + " alternating rounds of 100 frames; min–max of the rounds' ratios");
        Row("frame at 0 / 50 / 100 eggs", F("{0} / {1} / {2} µs (bare {3:0} / {4:0} / {5:0} µs)", new Spread(f0.RoundFrameUs).Text("0"), new Spread(frames[1].RoundFrameUs).Text("0"),
            new Spread(frames[2].RoundFrameUs).Text("0"), f0.BareUs, frames[1].BareUs, frames[2].BareUs), "", null, "min–max of the rounds' medians");
        var bytes = new StringBuilder();
        bool zero = true;
        int allocating = 0, measured = 0;
        foreach (var r in frames)
        {
            bytes.Append(bytes.Length > 0 ? " / " : "").Append(r.BytesPerFrame.ToString("0.##", C));
            allocating += r.AllocatingFrames;
            // The 100 repeats the argument given to FrameBench.Run above; if only one of them
            // changes, the number of measured frames in the note is wrong.
            measured += FrameBench.Rounds * 100;
            if (r.BytesPerFrame > 0) zero = false;
        }
        // The goal counts as met when no size allocated anything, or when at most two frames over
        // all sizes together did. In the second case the note gives the count, so the reader sees
        // why a figure above 0 passed.
        Row("bytes per frame at 0 / 50 / 100 / 200 eggs", bytes.ToString(), "0", zero || allocating <= 2,
            (allocating == 0 ? "exact, the same in every round" : F("{0} of {1} frames allocated: a contact object of Aether's pool, made when more pairs touch than ever before", allocating, measured)));
        var marginal = new List<double>[3];
        var marginalBare = new List<double>[3];
        // Compares each column size with the one before it, so index i - 1 holds the step up to
        // size i: 0 is 0→50, 1 is 50→100 and 2 is 100→200.
        for (int i = 1; i < 4; i++)
        {
            marginal[i - 1] = new List<double>();
            marginalBare[i - 1] = new List<double>();
            // Divides by the eggs the two columns really had, not by the nominal 50 or 100. The
            // lower bound of 1 keeps the division defined if both ended with the same number.
            double n = Math.Max(1, frames[i].Eggs - frames[i - 1].Eggs);
            for (int r = 0; r < FrameBench.Rounds; r++)
            {
                // The difference is taken within one round, which gives a spread and not just one
                // value. A frame of 80 µs at 50 eggs and 120 µs at 100 eggs makes (120 - 80) / 50
                // = 0.8 µs for each further egg.
                marginal[i - 1].Add((frames[i].RoundFrameUs[r] - frames[i - 1].RoundFrameUs[r]) / n);
                marginalBare[i - 1].Add((frames[i].RoundBareUs[r] - frames[i - 1].RoundBareUs[r]) / n);
            }
        }
        var m = marginal.Select(l => new Spread(l)).ToArray();
        var mb = marginalBare.Select(l => new Spread(l)).ToArray();
        // Linear growth is judged by the last two steps only: an egg between 100 and 200 may cost
        // up to 1.25 times one between 50 and 100. With 0.8 µs in the middle step the limit is 1.0
        // µs. The first step is shown but not tested.
        Row("cost of one more egg, 0→50 / 50→100 / 100→200 eggs", F("{0} / {1} / {2} µs (bare step {3:0.0} / {4:0.0} / {5:0.0} µs)",
            m[0].Text("0.0"), m[1].Text("0.0"), m[2].Text("0.0"), mb[0].Median, mb[1].Median, mb[2].Median),
            "no faster than linear", m[2].Median <= m[1].Median * 1.25,
            "flat from 50 eggs on; the step up from short columns is the bare Aether step's too");

        Console.WriteLine("== laying an egg");
        var lays = LayBench.Repeat(200, LayRepeats);
        var egg = new Spread(lays.Select(l => l.EggUs).ToArray());
        // Times differ from repeat to repeat and are given as medians over all of them; the byte,
        // frame and egg counts in the rows are those of this first repeat.
        var lay = lays[0];
        int layCollections = lays.Sum(l => l.Collections);
        Row("one egg laid: copy + body and fixtures", F("{0}, {1} B (copy {2:0.0} µs / {3} B, body {4:0.0} µs / {5} B)", egg.Text("0.0", " µs"), lay.EggBytes,
            Median(lays.Select(l => l.CopyUs)), lay.CopyBytes, Median(lays.Select(l => l.BodyUs)), lay.BodyBytes), "", null,
            F("{0} repeats of 200 copies, after a full collection; collections while timed: {1}", LayRepeats, layCollections));
        var phase = new Spread(lays.Select(l => l.LayPhaseMs).ToArray());
        Row("laying phase, frames included", F("{0} and {1} B per egg laid ({2:0.0} frames per egg); extra time of a laying frame {3:0.000} ms",
            phase.Text("0.00", " ms"), lay.LayPhaseBytes, lay.LayFrames / (double)Math.Max(1, lay.Eggs), Median(lays.Select(l => l.ExtraMs))), "", null,
            "an egg every 0.14 s, so about 9 frames of a growing column per egg: the time per egg laid is mostly those frames");

        if (!File.Exists(HostRuns.GameDll) || !File.Exists(HostRuns.BareDll))
        {
            Console.WriteLine("the game and the bare window are not built in Release (scripts/bench.sh builds them): their figures are skipped");
            PrintTable(_rows);
            return;
        }

        Console.WriteLine("== headless autoplay (" + AutoplayRuns + " runs side by side)");
        var speeds = new List<double>();
        var longest = new List<double>();
        var longestPlay = new List<double>();
        var over = new List<double>();
        double eggsPerRun = 0;
        // ToArray is what makes the runs go side by side: Select is lazy, and without it each task
        // would start only when the loop below asked for it, after the one before had finished.
        // Each run gets its own data folder, so they share no store, and the finally block removes
        // it even if the launch throws.
        var autoplay = Enumerable.Range(0, AutoplayRuns).Select(_ => Task.Run(() =>
        {
            string dir = TempDir();
            try
            {
                return HostRuns.Game(new[] { "--headless", "--autoplay", "--frames", AutoplayFrames.ToString(C), "--seed", "3", "--data-dir", dir }, window: false, timeout: TimeSpan.FromMinutes(20));
            }
            finally
            {
                Directory.Delete(dir, true);
            }
        })).ToArray();
        foreach (var run in autoplay)
        {
            // Waits for the run. A launch that failed throws here, wrapped in an
            // AggregateException, and ends the suite before the table is printed.
            var rep = run.Result;
            double sim = HostRuns.Number(rep, "simulated_seconds"), wall = HostRuns.Number(rep, "wall_ms");
            // Seconds of game time are brought to milliseconds before dividing by wall time: 600 s
            // simulated in 2400 ms is 250 ×.
            speeds.Add(sim * 1000.0 / wall);
            longest.Add(HostRuns.Number(rep, "longest_frame_ms"));
            longestPlay.Add(HostRuns.Number(rep, "longest_play_frame_after_warmup_ms"));
            over.Add(HostRuns.Number(rep, "play_frames_over_16_7_ms"));
            // Each run overwrites this, so the table shows the value of the last one read; all
            // runs get the same seed. The lower bound of 1 avoids a division by zero when a report
            // has no runs.
            eggsPerRun = HostRuns.Number(rep, "eggs_laid") / Math.Max(1, HostRuns.Number(rep, "runs"));
            Console.WriteLine(F("autoplay: {0:0.0} s simulated in {1:0} ms = {2:0} × real time; longest frame {3:0.0} ms, longest play frame after the warm-up {4:0.0} ms",
                sim, wall, speeds[^1], longest[^1], longestPlay[^1]));
        }
        var speed = new Spread(speeds);
        Row("headless autoplay, multiple of real time", F("{0} ({1} runs of {2} frames; {3:0.#} eggs laid per run)", speed.Text("0", " ×"), AutoplayRuns, AutoplayFrames, eggsPerRun), "≥ 200 ×", speed.Median >= 200,
            "`--headless --autoplay --frames 36000 --seed 3`: simulated_seconds × 1000 / wall_ms");
        Row("longest frame of that run", new Spread(longest).Text("0", " ms"), "", null, "the first level load, with its first compiles");
        var lp = new Spread(longestPlay);
        // The goal is held against the median of the runs' longest frames, so one run with a
        // longer frame does not miss it; the spread still shows that run's value.
        Row("longest frame without a scene load, after the first 10 s", F("{0}; frames over 16.7 ms without a scene load: {1}", lp.Text("0.0", " ms"), new Spread(over).Text("0")), "< 16.7 ms (no stall from saving)", lp.Median < 16.7,
            "the frame after a level load (its start steps and bodies); a store write is one SQLite statement (tens of µs), the log is folded in at scene loads; the frames over 16.7 ms are the very first frame and the first level's, which compile code");

        Console.WriteLine("== high levels");
        var high = Enumerable.Range(0, AutoplayRuns).Select(_ => Task.Run(() =>
        {
            string dir = TempDir();
            try
            {
                // The saved level has to be in the data folder before the game starts from it.
                // This is the one difference in set-up from the autoplay runs above, which makes
                // the two speeds comparable.
                HostRuns.SetPref(dir, "kivora_levelno", HighLevel.ToString(C));
                return HostRuns.Game(new[] { "--headless", "--autoplay", "--frames", AutoplayFrames.ToString(C), "--seed", "3", "--data-dir", dir }, window: false, timeout: TimeSpan.FromMinutes(20));
            }
            finally
            {
                Directory.Delete(dir, true);
            }
        })).ToArray();
        var highSpeeds = new List<double>();
        double highWins = 0;
        foreach (var run in high)
        {
            var rep = run.Result;
            highSpeeds.Add(HostRuns.Number(rep, "simulated_seconds") * 1000.0 / HostRuns.Number(rep, "wall_ms"));
            highWins = HostRuns.Number(rep, "wins");
            Console.WriteLine(F("autoplay from level {0}: {1:0} × real time, {2} wins", HighLevel, highSpeeds[^1], highWins));
        }
        var highSpeed = new Spread(highSpeeds);
        Row("headless autoplay from level " + HighLevel + ", multiple of real time", F("{0} ({1} runs of {2} frames; {3:0} levels won per run)", highSpeed.Text("0", " ×"), AutoplayRuns, AutoplayFrames, highWins), "≥ 200 ×", highSpeed.Median >= 200,
            "levels of 15 to 19 segments, about 1700 objects; the same run as above on a data folder whose saved level is " + HighLevel
            + "; eggs knocked out of the column sleep once far behind it (before, about 60 of them stayed in every step of the solver by a level's end)");
        var levels = LevelCostBench.Run(15);
        // The goal is the ratio of the two times, not the times themselves: 50 µs against 54 µs is
        // 1.08 × and passes, against 56 µs it is 1.12 × and does not.
        Row("frame of one stretch of play in a level of 3 / 19 segments", F("{0:0.0} / {1:0.0} µs = {2:0.00} × ({3} / {4} objects)", levels.ShortUs, levels.LongUs, levels.LongUs / levels.ShortUs, levels.Objects3, levels.Objects19), "no growth with segments out of view (≤ 1.1 ×)", levels.LongUs / levels.ShortUs <= 1.1,
            "the bot plays the same first 7 s of two levels that begin alike (`Kivora.RunBench levels`, with the game's JIT settings); level colliders without a rigid body are fixtures of one shared static body, so Aether's passes over every body in each step no longer grow with the level; what is left is the deeper broad-phase tree (the moves and rays of the bird and eggs) and the bot's look at every moving block of the level in each frame");

        if (!HostRuns.CanOpenWindows)
        {
            Console.WriteLine("no xvfb-run: window figures skipped");
        }
        else
        {
            // Puts the rows kept from the beginning back, ahead of the pacing rows. PlayRows comes
            // last because it blocks until the sessions end, and the other figures can be taken
            // meanwhile.
            _rows.AddRange(startRows);
            PacingRows();
            PlayRows(play);
        }

        PrintTable(_rows);
    }

    /// <summary>
    /// The player build's launcher (scripts/package.sh linux), which scripts/bench.sh passes in KIVORA_PLAYER_BUILD;
    /// null when there is none, and its rows are left out.
    /// </summary>
    public static string PlayerBuild
    {
        get
        {
            // A path that names no file counts as unset, so a missing build drops the player rows
            // instead of failing the run. A path given on the command line goes straight to
            // RunStart and does not pass through this check.
            string path = Environment.GetEnvironmentVariable("KIVORA_PLAYER_BUILD");
            return string.IsNullOrEmpty(path) || !File.Exists(path) ? null : path;
        }
    }

    /// <summary>Only the start-up rows (needs xvfb-run and the Release builds).</summary>
    public static void RunStart(int pairs, string playerBuild)
    {
        _rows = new List<string>();
        StartRows(pairs, playerBuild);
        PrintTable(_rows);
    }

    /// <summary>
    /// The window's start beside the bare window, in alternating pairs: a later launch (the data folder has the
    /// start-up profile of the last one) and a first launch (a new data folder), each right after a bare window; the
    /// same for the player build (self-contained, ReadyToRun) when there is one, which is what players start.
    /// </summary>
    private static void StartRows(int pairs, string playerBuild)
    {
        Console.WriteLine("== start-up beside the bare window (" + pairs + " alternating pairs of each kind)");
        var builds = playerBuild == null ? new[] { "dev" } : new[] { "dev", "player" };
        // These strings are both keys and data: the code below reads the build from the prefix or
        // the first word, and the kind of launch from the ending. A new name has to keep the form
        // of build, one space, then later or first.
        var kinds = builds.SelectMany(b => new[] { b + " later", b + " first" }).ToArray();
        // One lasting folder for each build, reused by its later launches. Kept apart, the
        // start-up profile written by one build is never read by the other.
        var dirs = builds.ToDictionary(b => b, _ => TempDir());
        string Exe(string kind) => kind.StartsWith("player", StringComparison.Ordinal) ? playerBuild : null;
        foreach (string b in builds)
            HostRuns.Game(new[] { "--frames", StartFrames.ToString(C), "--data-dir", dirs[b] }, window: true, Exe(b)); // writes the start-up profile; disk caches warm up
        // The result is dropped: this run only brings the bare window's files into the disk cache,
        // as the launches above do for the game, so that the first pair is not slowed by cold
        // reads.
        HostRuns.Bare(StartFrames);
        var bare = kinds.ToDictionary(k => k, _ => new List<double>());
        var game = kinds.ToDictionary(k => k, _ => new List<double>());
        var scene = kinds.ToDictionary(k => k, _ => new List<double>());
        var barePeak = new List<double>();
        var gamePeak = new List<double>();
        for (int i = 0; i < pairs; i++)
        {
            foreach (string kind in kinds)
            {
                // The bare window runs directly before each game launch, and both results are
                // added in the same pass. Entry i of bare[kind] and of game[kind] are therefore
                // one pair, which the ratios below rely on.
                var (bf, bp) = HostRuns.Bare(StartFrames);
                bool fresh = kind.EndsWith("first", StringComparison.Ordinal);
                // A first launch needs a folder no launch has touched, so it gets a new one that
                // is deleted after the pair. A later launch takes its build's lasting folder: "dev
                // later" splits to "dev".
                string folder = fresh ? TempDir() : dirs[kind.Split(' ')[0]];
                var rep = HostRuns.Game(new[] { "--frames", StartFrames.ToString(C), "--data-dir", folder }, window: true, Exe(kind));
                bare[kind].Add(bf);
                game[kind].Add(HostRuns.Number(rep, "first_frame_ms"));
                scene[kind].Add(HostRuns.Number(rep, "first_scene_frame_ms"));
                barePeak.Add(bp);
                if (kind == "dev later") gamePeak.Add(HostRuns.Number(rep, "peak_working_set_mb"));
                if (fresh) Directory.Delete(folder, true);
                Console.WriteLine(F("pair {0}, {1} launch: bare {2:0} ms {3:0.0} MB; game {4:0} ms (splash drawn at {5:0} ms) {6:0.0} MB",
                    i + 1, kind, bf, bp, game[kind][^1], scene[kind][^1], HostRuns.Number(rep, "peak_working_set_mb")));
            }
        }
        foreach (string dir in dirs.Values) Directory.Delete(dir, true);
        foreach (string kind in kinds)
        {
            bool player = kind.StartsWith("player", StringComparison.Ordinal);
            string launch = (player ? "player build (self-contained, ReadyToRun), " : "") + (kind.EndsWith("first", StringComparison.Ordinal) ? "first launch (a new data folder)" : "later launch");
            // The verdict rests on the median of the pairs' ratios. Bare frames of 100, 120 and
            // 110 ms beside game frames of 110, 150 and 121 ms give 1.10, 1.25 and 1.10, so the
            // median 1.10 meets the goal although one pair is over 1.2.
            var ff = Spread.OfRatios(game[kind], bare[kind]);
            Row("first presented frame / bare window's, " + launch, F("{0}: {1} / {2}", ff.Text("0.00", " ×"), new Spread(game[kind]).Text("0", " ms"), new Spread(bare[kind]).Text("0", " ms")),
                "≤ 1.2 ×", ff.Median <= 1.2, F("{0} alternating pairs; from the process start to the end of the first present; the game's first frame is its launch screen (the splash's sky and ground)", pairs)
                + (player
                    ? "; what is left over the bare window: the runtime's larger start and the start's workers (art, sounds, store, font, sound device, engine warm-up) sharing the cores"
                        + (kind.EndsWith("first", StringComparison.Ordinal) ? "" : "; a later launch also reads the window's saved place before the window opens, by hand (with the JSON library's first use it took 25 to 35 ms of the main thread at load average 10 to 25, which set a later launch behind a first one)")
                    : "; `dotnet Kivora.dll` compiles the window's start (MonoGame's and the game's code) with the JIT, where the player build has it precompiled"));
            // Divides by the same first bare frame as the row above, so the two ratios can be
            // compared directly and their difference is the time from the launch screen to the
            // splash.
            var fs = Spread.OfRatios(scene[kind], bare[kind]);
            Row("first full splash frame / bare window's first frame, " + launch, F("{0}: {1}", fs.Text("0.00", " ×"), new Spread(scene[kind]).Text("0", " ms")),
                "≤ 1.3 ×", fs.Median <= 1.3, "`first_scene_frame_ms`: title, bird, egg, bar, privacy popup; the splash's sprites painted on workers while the window opens"
                + (player
                    ? "; `kivora` of the Linux archive; after the launch screen the main thread takes about 45 ms: renderer and scene build about 9, the first step's starts about 8 (the ad adapter's, the launch count's write and its event), the first draw about 12 (text and its glyphs, 8 uploads, the software GL's first shader variants), its present 11 to 20 (the software GL filling the picture)"
                    : "; the game's code compiled with the JIT on the main thread: about 150 ms more than the player build between the launch screen and this frame"));
        }
        var pk = Spread.OfRatios(gamePeak, barePeak);
        Row("peak memory over the start (" + StartFrames + " frames, later launches)", F("{0}: {1} / {2}", pk.Text("0.00", " ×"), new Spread(gamePeak).Text("0.0", " MB"), new Spread(barePeak).Text("0.0", " MB")), "", null,
            "`peak_working_set_mb` beside the bare window's");
        _barePeakMb = new Spread(barePeak).Median;
    }

    /// <summary>
    /// The bare window's peak memory in MB, carried from the start-up pairs, or from the single
    /// bare run of RunPlay, to PlayRows. Left at 0 it would make the memory ratio there infinite.
    /// </summary>
    private static double _barePeakMb;

    /// <summary>
    /// Ten minutes of play in the window from fresh data folders, the bot playing: peak memory, and the frames of every
    /// level load (the first of the process, then each retry or next level), timed inside the window with the SQLite store.
    /// </summary>
    private static Task<JsonElement>[] StartPlaySessions(int frames)
    {
        Console.WriteLine("== " + PlaySessions + " sessions of " + frames + " frames of play in the window started side by side (--autoplay --fixed-step, fresh data folders)");
        // The tasks are returned while still running, so that the caller can measure other things
        // beside them; PlayRows collects their reports.
        var sessions = new Task<JsonElement>[PlaySessions];
        for (int i = 0; i < PlaySessions; i++)
        {
            // A lambda captures the variable and not its value, and the loop goes on changing i.
            // The copy gives each session its own fixed seed: 1, 2 and 3.
            int seed = i + 1;
            sessions[i] = Task.Run(() =>
            {
                string dir = TempDir();
                try
                {
                    return HostRuns.Game(new[] { "--frames", frames.ToString(C), "--autoplay", "--fixed-step", "--seed", seed.ToString(C), "--data-dir", dir }, window: true, timeout: TimeSpan.FromMinutes(25));
                }
                finally
                {
                    Directory.Delete(dir, true);
                }
            });
            // The pause follows the last session too, so whatever window the caller opens next
            // also starts apart from it. With three sessions this method takes about 9 s before it
            // returns.
            Thread.Sleep(3000); // xvfb-run -a picks its display number by looking: starts apart, so two never pick the same
        }
        return sessions;
    }

    private static void PlayRows(Task<JsonElement>[] sessions)
    {
        Console.WriteLine("== the play sessions");
        var peaks = new List<double>();
        var firstLoad = new List<double>();
        var settle = new List<double>();
        // Per retry (every load after the first): the longer of its two frames, and what the two frames spent.
        var firstRetry = new List<int>();
        // Holds the retries of all sessions in one list; firstRetry holds positions in it, at most
        // one for each session.
        var retries = new List<Dictionary<string, double>>();
        var ordinaryMedian = new List<double>();
        var ordinaryP99 = new List<double>();
        double ordinary = 0, ordinaryOver = 0;
        foreach (var t in sessions)
        {
            var rep = t.Result;
            peaks.Add(HostRuns.Number(rep, "peak_working_set_mb"));
            settle.Add(HostRuns.Number(rep, "first_level_collection_ms"));
            ordinary += HostRuns.Number(rep, "ordinary_frames");
            ordinaryOver += HostRuns.Number(rep, "ordinary_frames_over_budget");
            ordinaryMedian.Add(HostRuns.Number(rep, "ordinary_frame_median_ms"));
            ordinaryP99.Add(HostRuns.Number(rep, "ordinary_frame_p99_ms"));
            var load = HostRuns.Series(rep, "level_load_frame_ms");
            var next = HostRuns.Series(rep, "level_next_frame_ms");
            var parts = RetryParts.ToDictionary(name => name, name => HostRuns.Series(rep, name));
            // Entry k of each list belongs to the same level load. The shorter length is the
            // limit, so a load without a recorded following frame is left out: 5 loads and 4 next
            // frames give 4 entries.
            for (int k = 0; k < Math.Min(load.Length, next.Length); k++)
            {
                // A retry is felt as its slowest frame, so 12.1 ms and then 17.3 ms count as 17.3
                // ms and not as their sum.
                double worse = Math.Max(load[k], next[k]);
                if (k == 0)
                {
                    firstLoad.Add(worse);
                    continue;
                }
                // Taken before the retry is added, the count is the position it is about to get.
                // If the first session has 4 loads, its retries take 0 to 2 and the second
                // session's first retry is at 3.
                if (k == 1) firstRetry.Add(retries.Count);
                var retry = new Dictionary<string, double> { ["worse"] = worse };
                // A part whose list is too short becomes NaN instead of being left out, so each
                // retry has all the keys that Parts looks up.
                foreach (var (name, values) in parts) retry[name] = k < values.Length ? values[k] : double.NaN;
                retries.Add(retry);
            }
            Console.WriteLine(F("session: {0:0} s, {1} runs, {2} deaths, {3} wins; peak {4:0.0} MB; level loads {5} ms; frames after them {6} ms; ordinary frames {7:0.0} ms median, {8:0.0} ms p99, {9} of {10} over 16.7 ms",
                HostRuns.Number(rep, "wall_ms") / 1000, HostRuns.Number(rep, "runs"), HostRuns.Number(rep, "deaths"), HostRuns.Number(rep, "wins"), peaks[^1],
                string.Join(", ", load.Select(v => v.ToString("0.0", C))), string.Join(", ", next.Select(v => v.ToString("0.0", C))),
                ordinaryMedian[^1], ordinaryP99[^1], HostRuns.Number(rep, "ordinary_frames_over_budget"), HostRuns.Number(rep, "ordinary_frames")));
            foreach (var name in RetryParts) Console.WriteLine("  " + name + ": " + string.Join(", ", parts[name].Select(v => v.ToString("0.0", C))));
        }
        var peak = new Spread(peaks);
        double ratio = peak.Median / _barePeakMb;
        Row("peak memory over 10 minutes of play (game / bare window)", F("{0} / {1:0.0} MB = {2:0.00} ×", peak.Text("0.0", " MB"), _barePeakMb, ratio), "≤ 1.3 ×", ratio <= 1.3,
            F("{0} sessions of {1} frames (10 minutes of game time), fresh data folders, the bot playing; the bare window's peak from the start-up pairs. "
                + "Both map the software GL's LLVM and Mesa (62 MB); over the bare window at 100 s of play (smaps, 171 against 127 MB): anonymous memory and the C library's main heap 51 MB (22: "
                + "the collector's 15 to 22 MB committed for 10 to 15 MB of heap, against 3; glibc's arenas 35 to 41 MB against 23: the GL driver's texture copies, about 7 MB, and its shader variants "
                + "for each draw state, the sound device's own 5 MB and the effects' 1.2), compiled code and loader heaps 11 MB (4), the .NET libraries' pages 19 MB (14), other native libraries "
                + "28.5 MB (25.3): 1.3 × leaves 38 MB for all that a game holds beyond a window drawing one rectangle", PlaySessions, PlayFrames));
        // The exact length of a frame, 16.667 ms, where the rows say 16.7: a retry of 16.69 ms
        // counts as over.
        const double budget = 1000.0 / 60.0;
        // Spread throws on an empty list, and short sessions may never load a second level, so the
        // row is left out then. The guards on the rows below serve the same purpose.
        if (firstRetry.Count > 0)
        {
            var first = firstRetry.Select(i => retries[i]).ToList();
            // Unlike most rows this one is judged by its maximum: the first retry of every session
            // must stay within the budget, since a median would hide a single slow one.
            var fr = new Spread(first.Select(r => r["worse"]).ToList());
            Row("first retry of a process in the window (the longer of the load's frame and the next)", fr.Text("0.0", " ms") + "; " + Parts(first), "≤ 16.7 ms", fr.Max <= budget,
                "the second level load of each session (a retry or the next level); from the start of the step to the end of the present, real store, software GL");
        }
        // Filters by position, not by value, so what is left is each session's third and further
        // loads.
        var later = retries.Where((_, i) => !firstRetry.Contains(i)).ToList();
        if (later.Count > 0)
        {
            var lr = new Spread(later.Select(r => r["worse"]).ToList());
            int overBudget = later.Count(r => r["worse"] > budget);
            Row("later retries in the window (the longer of the load's frame and the next)", F("{0}; {1} of {2} over 16.7 ms; {3}", lr.Text("0.0", " ms"), overBudget, later.Count, Parts(later)),
                "≤ 16.7 ms", overBudget == 0, "every later level load of the sessions");
        }
        // Also guards the percentage against a division by zero. The counts are summed over the
        // sessions, while the medians and percentiles stay one value for each session.
        if (ordinary > 0)
        {
            Row("every other frame of the same sessions (the yardstick of the retry rows)", F("{0} median, {1} at the 99th percentile; {2:0} of {3:0} ({4:0.0} %) over 16.7 ms",
                new Spread(ordinaryMedian).Text("0.0", " ms"), new Spread(ordinaryP99).Text("0.0", " ms"), ordinaryOver, ordinary, 100 * ordinaryOver / ordinary), "", null,
                "from the first level on, the same span (step to end of present); the medians and 99th percentiles of the sessions");
        }
        if (firstLoad.Count > 0)
        {
            Row("first level of a process in the window", new Spread(firstLoad).Text("0", " ms"), "", null,
                F("art already made by the splash; the level templates are made and the level code compiled here, and one collection ({0} ms) moves what the start keeps for good out of the young generation",
                    new Spread(settle).Text("0.0")));
        }
    }

    /// <summary>What the two frames of a retry spend, from the window's own timing (the report's <c>level_*</c> lists).</summary>
    private static readonly string[] RetryParts =
    {
        "level_load_step_ms", "level_load_teardown_ms", "level_load_build_ms", "level_load_handlers_ms", "level_load_draw_ms", "level_load_present_ms",
        "level_next_step_ms", "level_next_starts_ms", "level_next_physics_ms", "level_next_draw_ms", "level_next_present_ms",
        "level_load_jit_ms", "level_load_gc_pause_ms", "level_load_collections",
    };

    /// <summary>
    /// The list must not be empty, because Max throws on one; both callers check that. Each part
    /// gets its own median over the retries, so the parts need not add up to the step's figure or
    /// to the frame time in the same row.
    /// </summary>
    private static string Parts(List<Dictionary<string, double>> retries)
    {
        // Drops the NaN entries of missing parts before taking the median; if none are left the
        // text is NaN and the row is still printed.
        string M(string name) => Median(retries.Select(r => r[name]).Where(double.IsFinite)).ToString("0.0", C);
        int collecting = retries.Count(r => r["level_load_collections"] > 0);
        return F("load's frame: step {0} (teardown {1}, build {2}, log fold handed off {3}), draw {4}, present {5}; next frame: step {6} (layout {7}, bodies {8}), draw {9}, present {10}; "
            + "compiles {11} ms (max {12}); a collection in {13} of {14} (pause max {15} ms) (medians, ms)",
            M("level_load_step_ms"), M("level_load_teardown_ms"), M("level_load_build_ms"), M("level_load_handlers_ms"), M("level_load_draw_ms"), M("level_load_present_ms"),
            M("level_next_step_ms"), M("level_next_starts_ms"), M("level_next_physics_ms"), M("level_next_draw_ms"), M("level_next_present_ms"),
            M("level_load_jit_ms"), retries.Max(r => r["level_load_jit_ms"]).ToString("0.0", C), collecting, retries.Count,
            retries.Max(r => r["level_load_gc_pause_ms"]).ToString("0.0", C));
    }

    /// <summary>Frame rate and CPU time of the game's window (home screen, autoplay run) beside the bare window at the same cap.</summary>
    public static void PacingRows()
    {
        Console.WriteLine("== frame pacing and CPU beside the bare window (vertical sync is not in effect on Xvfb)");
        var pace = new Dictionary<string, List<double>>();
        // Makes the list when a figure is first added: the assignment yields the new list, and the
        // value goes into it at once. The keys are a window's name, a space, then fps, cpu or gl,
        // and the rows below build the same strings.
        void Add(string figure, double value) => (pace.TryGetValue(figure, out var list) ? list : pace[figure] = new List<double>()).Add(value);
        for (int i = 0; i < PacingRounds; i++)
        {
            var (bareFps, bareCpu, bareGl) = HostRuns.BarePacing(PacingFrames);
            Add("bare fps", bareFps);
            Add("bare cpu", bareCpu);
            Add("bare gl", bareGl);
            // Both windows differ in one argument only: without --autoplay the game stays on the
            // home screen. Each gets a new data folder, so no round starts from what another one
            // saved.
            foreach (var (name, extra) in new[] { ("home", Array.Empty<string>()), ("run", new[] { "--autoplay" }) })
            {
                string fresh = TempDir();
                var rep = HostRuns.Game(new[] { "--frames", PacingFrames.ToString(C), "--data-dir", fresh }.Concat(extra), window: true);
                Add(name + " fps", HostRuns.Number(rep, "frames_per_second"));
                Add(name + " cpu", HostRuns.Number(rep, "cpu_seconds_per_minute"));
                Add(name + " gl", HostRuns.Number(rep, "software_gl_cpu_seconds_per_minute"));
                Directory.Delete(fresh, true);
            }
            Console.WriteLine(F("bare {0:0.00} fps {1:0.0} CPU s/min ({2:0.0} rasteriser); home {3:0.00} fps {4:0.0} ({5:0.0}); autoplay {6:0.00} fps {7:0.0} ({8:0.0})",
                bareFps, bareCpu, bareGl, pace["home fps"][^1], pace["home cpu"][^1], pace["home gl"][^1], pace["run fps"][^1], pace["run cpu"][^1], pace["run gl"][^1]));
        }
        // With two rounds the median is their mean: 59.2 and 60.4 give 59.8, within the 1 allowed
        // on either side. Both the home screen and the autoplay run must hold it for the goal to
        // be met.
        double homeFps = Median(pace["home fps"]), runFps = Median(pace["run fps"]);
        Row("frames per second where vertical sync is absent (home screen / autoplay run / bare window)", F("{0} / {1} / {2}", new Spread(pace["home fps"]).Text("0.00"), new Spread(pace["run fps"]).Text("0.00"), new Spread(pace["bare fps"]).Text("0.00")), "60 ± 1",
            Math.Abs(homeFps - 60) <= 1 && Math.Abs(runFps - 60) <= 1,
            F("medians of {0} runs of {1} frames, counted after the first 600 scene frames (the splash, the first level load); cap 60 (Xvfb tells no refresh rate), sleeping between frames", PacingRounds, PacingFrames));
        double bareCpuM = Median(pace["bare cpu"]), bareGlM = Median(pace["bare gl"]);
        foreach (var (name, label) in new[] { ("home", "home screen"), ("run", "autoplay run") })
        {
            double cpu = Median(pace[name + " cpu"]), gl = Median(pace[name + " gl"]);
            Row("CPU seconds per minute, " + label + " (game / bare window drawing one rectangle, both at the cap)", F("{0} / {1} = {2:0.0} ×", new Spread(pace[name + " cpu"]).Text("0.0", " s"), new Spread(pace["bare cpu"]).Text("0.0", " s"), cpu / bareCpuM), "≤ 2 ×", cpu / bareCpuM <= 2,
                "process CPU time, every thread, the software GL driver's included; load average " + LoadAverage());
            // Takes the rasteriser's share off both sides before dividing, which can give a higher
            // ratio than the row above: 30 s with 20 s of rasteriser beside 12 s with 10 s is 2.5
            // × in full, but 10 / 2 = 5 × without it. The row has no goal.
            Row("the same without the software GL rasteriser's threads", F("{0:0.0} s / {1:0.0} s = {2:0.0} × (rasteriser {3:0.0} s / {4:0.0} s)", cpu - gl, bareCpuM - bareGlM, (cpu - gl) / (bareCpuM - bareGlM), gl, bareGlM), "", null,
                name == "home"
                    ? "Mesa's llvmpipe fills pixels on the CPU, where a graphics card does it off the CPU; a still screen is drawn again only where its draws changed (the bird, 0.2 % of the view) over a copy of the kept picture: the copy (one view, unfiltered, unblended) is what the game's rasteriser does beyond the bare window's (which clears a depth buffer the game's window does not have)"
                    : "Mesa's llvmpipe fills pixels on the CPU, where a graphics card does it off the CPU; the run's world scrolls, so every frame is drawn whole, without a clear or a depth buffer: the sky from vertex colours (one view, no texture, unblended) and about 0.55 of a view of blended layers (ground, hills, tree, stars' rays, text, the ad banner) in about 250 quads, each narrowed to the texels that show; left out, the layers take the rasteriser from about 21 to 16 s, the bare window's 10 to 11 s (its threads woken every frame and the present, which every frame costs)");
        }
    }

    /// <summary>The machine's load average now (1, 5 and 15 minutes), or "unknown".</summary>
    private static string LoadAverage()
    {
        // On a machine without this file the read throws a subclass of IOException, so the note
        // says "unknown" and the row is kept. The value is read when the row is written, after the
        // rounds have ended.
        try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }

    /// <summary>Only the frame pacing figures (needs xvfb-run and the Release builds).</summary>
    /// <summary>The play sessions alone, beside one bare window for the peak's yardstick (<c>Kivora.RunBench play [frames]</c>).</summary>
    public static void RunPlay(int frames)
    {
        _rows = new List<string>();
        var play = StartPlaySessions(frames);
        // Has to come before PlayRows, which divides by it. The sessions are already running in
        // the background, so this adds no waiting of its own to speak of.
        _barePeakMb = HostRuns.Bare(StartFrames).PeakMb;
        PlayRows(play);
        PrintTable(_rows);
    }

    /// <summary>
    /// Needs nothing from the start-up pairs, because each pacing round runs a bare window of its
    /// own to compare with.
    /// </summary>
    public static void RunPacing()
    {
        _rows = new List<string>();
        PacingRows();
        PrintTable(_rows);
    }

    /// <summary>
    /// The header's five columns must match the cells that Row writes; the one without a title
    /// holds the verdict.
    /// </summary>
    private static void PrintTable(List<string> rows)
    {
        Console.WriteLine();
        Console.WriteLine("| figure | value | goal | | note |");
        Console.WriteLine("|---|---|---|---|---|");
        foreach (var r in rows) Console.WriteLine(r);
    }

    /// <summary>
    /// The random name keeps tasks that call this at the same moment from sharing a folder. The
    /// folder exists on return, and the caller has to delete it.
    /// </summary>
    private static string TempDir()
    {
        string dir = Path.Combine(Path.GetTempPath(), "kivora-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// Sorts a copy, so the caller's list keeps the order of its rounds, on which pairing by index
    /// depends. An even count gives the mean of the middle two: 4, 1, 3, 2 gives 2.5. An empty
    /// sequence gives NaN, where Spread would throw.
    /// </summary>
    internal static double Median(IEnumerable<double> values)
    {
        var a = values.ToArray();
        Array.Sort(a);
        return a.Length == 0 ? double.NaN : a.Length % 2 == 1 ? a[a.Length / 2] : (a[a.Length / 2 - 1] + a[a.Length / 2]) / 2;
    }

    /// <summary>
    /// Arguments that are already text, such as those from Spread.Text, go in unchanged; a number
    /// format in the placeholder acts only on numbers.
    /// </summary>
    private static string F(string format, params object[] args) => string.Format(C, format, args);
}
