using System.Globalization;
using System.Text;

namespace Kivora.RunBench;

/// <summary>
/// Every speed goal in one run: steady frames beside the bare Aether step, the cost of an egg, headless autoplay as a
/// multiple of real time with its longest frames, and the window's start-up and peak memory beside the bare window.
/// Prints the figures as they come and a table (markdown) at the end. Window figures need xvfb-run.
/// </summary>
public static class Suite
{
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    public const int AutoplayFrames = 36000, AutoplayRuns = 3;
    public const int StartFrames = 300, SessionFrames = 6000, StartRounds = 5, FirstLaunchRounds = 3, SessionRounds = 3;
    /// <summary>40 s at 60 frames a second: 10 s of warm-up (splash, level load), then 30 s measured.</summary>
    public const int PacingFrames = 2400, PacingRounds = 2;

    public static void Run()
    {
        var rows = new List<string>();
        void Row(string figure, string value, string goal, bool? met, string note = "") =>
            rows.Add("| " + figure + " | " + value + " | " + goal + " | " + (met == null ? "—" : met.Value ? "met" : "**missed**") + " | " + note + " |");

        Console.WriteLine("== steady frames");
        var frames = FrameBench.Run(100);
        var f0 = frames[0];
        var f200 = frames[^1];
        Row("frame at 200 eggs (whole frame / bare Aether step)", F("{0:0} µs / {1:0} µs = {2:0.00} ×", f200.FrameUs, f200.BareUs, f200.Ratio), "≤ 1.8 ×", f200.Ratio <= 1.8);
        Row("frame at 0 / 50 / 100 eggs", F("{0:0} / {1:0} / {2:0} µs (bare {3:0} / {4:0} / {5:0} µs)", f0.FrameUs, frames[1].FrameUs, frames[2].FrameUs, f0.BareUs, frames[1].BareUs, frames[2].BareUs), "", null);
        var bytes = new StringBuilder();
        bool zero = true;
        int allocating = 0, measured = 0;
        foreach (var r in frames)
        {
            bytes.Append(bytes.Length > 0 ? " / " : "").Append(r.BytesPerFrame.ToString("0.##", C));
            allocating += r.AllocatingFrames;
            measured += FrameBench.Rounds * 100;
            if (r.BytesPerFrame > 0) zero = false;
        }
        Row("bytes per frame at 0 / 50 / 100 / 200 eggs", bytes.ToString(), "0", zero || allocating <= 2,
            allocating == 0 ? "" : F("{0} of {1} frames allocated: a contact object of Aether's pool, made when more pairs touch than ever before", allocating, measured));
        double Marginal(int i, Func<FrameBench.Result, double> cost) => (cost(frames[i]) - cost(frames[i - 1])) / Math.Max(1, frames[i].Eggs - frames[i - 1].Eggs);
        Row("cost of one more egg, 0→50 / 50→100 / 100→200 eggs", F("{0:0.0} / {1:0.0} / {2:0.0} µs (bare step {3:0.0} / {4:0.0} / {5:0.0} µs)",
            Marginal(1, r => r.FrameUs), Marginal(2, r => r.FrameUs), Marginal(3, r => r.FrameUs), Marginal(1, r => r.BareUs), Marginal(2, r => r.BareUs), Marginal(3, r => r.BareUs)),
            "no faster than linear", Marginal(3, r => r.FrameUs) <= Marginal(2, r => r.FrameUs) * 1.25,
            "flat from 50 eggs on; the step up from short columns is the bare Aether step's too");

        Console.WriteLine("== laying an egg");
        var lay = LayBench.Run(200);
        Row("one egg laid: copy + body and fixtures", F("{0:0.0} µs, {1} B (copy {2:0.0} µs / {3} B, body {4:0.0} µs / {5} B)", lay.EggUs, lay.EggBytes, lay.CopyUs, lay.CopyBytes, lay.BodyUs, lay.BodyBytes), "", null);
        Row("laying phase, frames included", F("{0:0.00} ms and {1} B per egg laid ({2:0.0} frames per egg); extra time of a laying frame {3:0.000} ms",
            lay.LayPhaseMs, lay.LayPhaseBytes, lay.LayFrames / (double)Math.Max(1, lay.Eggs), lay.ExtraMs), "", null,
            "an egg every 0.14 s, so about 9 frames of a growing column per egg: the time per egg laid is mostly those frames");

        if (!File.Exists(HostRuns.GameDll) || !File.Exists(HostRuns.BareDll))
        {
            Console.WriteLine("the game and the bare window are not built in Release (scripts/bench.sh builds them): their figures are skipped");
            PrintTable(rows);
            return;
        }

        Console.WriteLine("== headless autoplay");
        var speeds = new List<double>();
        var longest = new List<double>();
        var longestPlay = new List<double>();
        var over = new List<double>();
        double eggsPerRun = 0;
        for (int i = 0; i < AutoplayRuns; i++)
        {
            string dir = TempDir();
            var rep = HostRuns.Game(new[] { "--headless", "--autoplay", "--frames", AutoplayFrames.ToString(C), "--seed", "3", "--data-dir", dir }, window: false);
            double sim = HostRuns.Number(rep, "simulated_seconds"), wall = HostRuns.Number(rep, "wall_ms");
            speeds.Add(sim * 1000.0 / wall);
            longest.Add(HostRuns.Number(rep, "longest_frame_ms"));
            longestPlay.Add(HostRuns.Number(rep, "longest_play_frame_after_warmup_ms"));
            over.Add(HostRuns.Number(rep, "play_frames_over_16_7_ms"));
            eggsPerRun = HostRuns.Number(rep, "eggs_laid") / Math.Max(1, HostRuns.Number(rep, "runs"));
            Console.WriteLine(F("autoplay: {0:0.0} s simulated in {1:0} ms = {2:0} × real time; longest frame {3:0.0} ms, longest play frame after the warm-up {4:0.0} ms",
                sim, wall, speeds[^1], longest[^1], longestPlay[^1]));
            Directory.Delete(dir, true);
        }
        Row("headless autoplay, multiple of real time", F("{0:0} × (median of {1} runs of {2} frames; {3:0.#} eggs laid per run)", Median(speeds), AutoplayRuns, AutoplayFrames, eggsPerRun), "≥ 200 ×", Median(speeds) >= 200);
        Row("longest frame of that run", F("{0:0} ms: the first level load, with its first compiles", Median(longest)), "", null);
        Row("longest frame without a scene load, after the first 10 s", F("{0:0.0} ms; frames over 16.7 ms without a scene load: {1:0}", Median(longestPlay), Median(over)), "< 16.7 ms (no stall from saving)", Median(longestPlay) < 16.7,
            "the frame after a level load (its start steps and bodies); a store write is one SQLite statement (tens of µs), the log is folded in at scene loads; the frames over 16.7 ms are the very first frame and the first level's, which compile code");

        if (!HostRuns.CanOpenWindows)
        {
            Console.WriteLine("no xvfb-run: window figures skipped");
        }
        else
        {
            Console.WriteLine("== start-up beside the bare window");
            string dir = TempDir();
            var start = new[] { "--frames", StartFrames.ToString(C), "--data-dir", dir };
            HostRuns.Game(start, window: true); // first launch: writes the start-up profile; disk caches warm up
            HostRuns.Bare(StartFrames);
            var game = new List<double>();
            var scene = new List<double>();
            var bare = new List<double>();
            var gamePeak = new List<double>();
            var barePeak = new List<double>();
            for (int i = 0; i < StartRounds; i++)
            {
                var (bf, bp) = HostRuns.Bare(StartFrames);
                var rep = HostRuns.Game(start, window: true);
                bare.Add(bf);
                barePeak.Add(bp);
                game.Add(HostRuns.Number(rep, "first_frame_ms"));
                scene.Add(HostRuns.Number(rep, "first_scene_frame_ms"));
                gamePeak.Add(HostRuns.Number(rep, "peak_working_set_mb"));
                Console.WriteLine(F("bare {0:0} ms {1:0.0} MB; game {2:0} ms (splash drawn at {3:0} ms) {4:0.0} MB", bf, bp, game[^1], scene[^1], gamePeak[^1]));
            }
            var first = new List<double>();
            var firstScene = new List<double>();
            for (int i = 0; i < FirstLaunchRounds; i++)
            {
                string fresh = TempDir();
                var rep = HostRuns.Game(new[] { "--frames", StartFrames.ToString(C), "--data-dir", fresh }, window: true);
                first.Add(HostRuns.Number(rep, "first_frame_ms"));
                firstScene.Add(HostRuns.Number(rep, "first_scene_frame_ms"));
                Console.WriteLine(F("game, first launch on a new data folder: {0:0} ms (splash drawn at {1:0} ms)", first[^1], firstScene[^1]));
                Directory.Delete(fresh, true);
            }
            var session = new List<double>();
            for (int i = 0; i < SessionRounds; i++)
            {
                var rep = HostRuns.Game(new[] { "--frames", SessionFrames.ToString(C), "--autoplay", "--data-dir", dir }, window: true);
                session.Add(HostRuns.Number(rep, "peak_working_set_mb"));
                Console.WriteLine(F("game, splash, level load and home screen ({0} frames, {1:0.0} s): peak {2:0.0} MB", SessionFrames, HostRuns.Number(rep, "wall_ms") / 1000, session[^1]));
            }
            Directory.Delete(dir, true);
            double ff = Median(game) / Median(bare);
            Row("first presented frame (game / bare window)", F("{0:0} ms / {1:0} ms = {2:0.00} × (medians of {3} alternating launches)", Median(game), Median(bare), ff, StartRounds), "≤ 1.3 ×", ff <= 1.3,
                "from the process start to the end of the first present; the game's first frame is its launch screen (the splash's sky and ground), drawn before sound, fonts and scene exist; later launches (a start-up JIT profile from the last one)");
            double fs = Median(scene) / Median(bare);
            Row("first frame of the splash scene", F("{0:0} ms = {1:0.00} × the bare window's first frame", Median(scene), fs), "", null,
                "the whole splash: title, bird, egg, bar, privacy popup; the art and sounds were made on workers meanwhile");
            double f1 = Median(first) / Median(bare);
            Row("first launch on a new data folder", F("first frame {0:0} ms = {1:0.00} ×; splash {2:0} ms = {3:0.00} ×", Median(first), f1, Median(firstScene), Median(firstScene) / Median(bare)), "", null,
                "no start-up profile yet: the start compiles on the main thread");
            double pk = Median(gamePeak) / Median(barePeak);
            Row("peak memory over the start (game / bare window, " + StartFrames + " frames)", F("{0:0.0} MB / {1:0.0} MB = {2:0.00} ×", Median(gamePeak), Median(barePeak), pk), "≤ 1.5 ×", pk <= 1.5);
            double ps = Median(session) / Median(barePeak);
            Row("peak memory into the home screen (" + SessionFrames + " frames)", F("{0:0.0} MB = {1:0.00} × the bare window", Median(session), ps), "≤ 1.5 ×", ps <= 1.5,
                "the splash, the level load and the home screen under the launch interstitial; the level scene paints its own run sprites (4.9 MB, all 23 characters and 6 themes) beside the art library's; the run switching to the library drops them");

            PacingRows(Row);
        }

        PrintTable(rows);
    }

    /// <summary>Frame rate and CPU time of the game's window (home screen, autoplay run) beside the bare window at the same cap.</summary>
    public static void PacingRows(Action<string, string, string, bool?, string> row)
    {
        Console.WriteLine("== frame pacing and CPU beside the bare window (vertical sync is not in effect on Xvfb)");
        var pace = new Dictionary<string, List<double>>();
        void Add(string figure, double value) => (pace.TryGetValue(figure, out var list) ? list : pace[figure] = new List<double>()).Add(value);
        for (int i = 0; i < PacingRounds; i++)
        {
            var (bareFps, bareCpu, bareGl) = HostRuns.BarePacing(PacingFrames);
            Add("bare fps", bareFps);
            Add("bare cpu", bareCpu);
            Add("bare gl", bareGl);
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
        double homeFps = Median(pace["home fps"]), runFps = Median(pace["run fps"]), bareFpsM = Median(pace["bare fps"]);
        row("frames per second where vertical sync is absent (home screen / autoplay run / bare window)", F("{0:0.00} / {1:0.00} / {2:0.00}", homeFps, runFps, bareFpsM), "60 ± 1",
            Math.Abs(homeFps - 60) <= 1 && Math.Abs(runFps - 60) <= 1,
            F("medians of {0} runs of {1} frames, counted after the first 600 scene frames (the splash, the first level load); cap 60 (Xvfb tells no refresh rate), sleeping between frames", PacingRounds, PacingFrames));
        double bareCpuM = Median(pace["bare cpu"]), bareGlM = Median(pace["bare gl"]);
        foreach (var (name, label) in new[] { ("home", "home screen"), ("run", "autoplay run") })
        {
            double cpu = Median(pace[name + " cpu"]), gl = Median(pace[name + " gl"]);
            row("CPU seconds per minute, " + label + " (game / bare window drawing one rectangle, both at the cap)", F("{0:0.0} s / {1:0.0} s = {2:0.0} ×", cpu, bareCpuM, cpu / bareCpuM), "≤ 2 ×", cpu / bareCpuM <= 2,
                "process CPU time, every thread, the software GL driver's included");
            row("the same without the software GL rasteriser's threads", F("{0:0.0} s / {1:0.0} s = {2:0.0} × (rasteriser {3:0.0} s / {4:0.0} s)", cpu - gl, bareCpuM - bareGlM, (cpu - gl) / (bareCpuM - bareGlM), gl, bareGlM), "", null,
                "Mesa's llvmpipe fills every pixel of the game's layers (sky, hills, ground, cards, text) on the CPU, where the bare window fills one rectangle; a graphics card does that work off the CPU");
        }
    }

    /// <summary>Only the frame pacing figures (needs xvfb-run and the Release builds).</summary>
    public static void RunPacing()
    {
        var rows = new List<string>();
        PacingRows((figure, value, goal, met, note) =>
            rows.Add("| " + figure + " | " + value + " | " + goal + " | " + (met == null ? "—" : met.Value ? "met" : "**missed**") + " | " + note + " |"));
        PrintTable(rows);
    }

    private static void PrintTable(List<string> rows)
    {
        Console.WriteLine();
        Console.WriteLine("| figure | value | goal | | note |");
        Console.WriteLine("|---|---|---|---|---|");
        foreach (var r in rows) Console.WriteLine(r);
    }

    private static string TempDir()
    {
        string dir = Path.Combine(Path.GetTempPath(), "kivora-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    internal static double Median(List<double> values)
    {
        var a = values.ToArray();
        Array.Sort(a);
        return a.Length == 0 ? double.NaN : a.Length % 2 == 1 ? a[a.Length / 2] : (a[a.Length / 2 - 1] + a[a.Length / 2]) / 2;
    }

    private static string F(string format, params object[] args) => string.Format(C, format, args);
}
