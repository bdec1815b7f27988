using System.Diagnostics;
using System.Globalization;
using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Game.Content;
using Kivora.Game.Gameplay;
using Kivora.Game.Levels.Grid;
using Kivora.Game.Keys;
using Kivora.Tools.Bot;

namespace Kivora.RunBench;

/// <summary>
/// What the segments out of view cost a frame: the bot plays the same first stretch of two levels that begin with the
/// same three segments, one of 3 segments and one of 19, and the frames of that stretch are timed. Rounds alternate.
/// They run in a process of their own with the game's JIT settings (no dynamic PGO, no call-counting delay), as the
/// game runs: under the runtime's defaults the long level's code is still being instrumented while it is timed.
/// </summary>
public static class LevelCostBench
{
    public const string ShortCode = "51;8,15,16";
    public const string LongCode = "51;8,15,16,21,22,27,30,33,34,38,43,49,50,59,63,65,66,67,68";
    private const int WarmFrames = 60, TimedFrames = 360, WarmRounds = 4;
    private const string ResultMark = "levels-result ";

    public readonly record struct Result(double ShortUs, double LongUs, int Objects3, int Objects19);

    private static bool HasGameJitSettings =>
        Environment.GetEnvironmentVariable("DOTNET_TieredPGO") == "0" && Environment.GetEnvironmentVariable("DOTNET_TC_CallCountingDelayMs") == "0";

    public static Result Run(int rounds) => HasGameJitSettings ? RunHere(rounds) : RunWithGameJitSettings(rounds);

    private static Result RunWithGameJitSettings(int rounds)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(typeof(LevelCostBench).Assembly.Location);
        info.ArgumentList.Add("levels");
        info.ArgumentList.Add(rounds.ToString(CultureInfo.InvariantCulture));
        info.Environment["DOTNET_TieredPGO"] = "0";
        info.Environment["DOTNET_TC_CallCountingDelayMs"] = "0";
        using var child = Process.Start(info) ?? throw new InvalidOperationException("could not start the levels bench");
        string output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        foreach (var line in output.Split('\n'))
        {
            if (line.StartsWith(ResultMark, StringComparison.Ordinal))
            {
                var f = line[ResultMark.Length..].Trim().Split(' ');
                var result = new Result(double.Parse(f[0], CultureInfo.InvariantCulture), double.Parse(f[1], CultureInfo.InvariantCulture),
                    int.Parse(f[2], CultureInfo.InvariantCulture), int.Parse(f[3], CultureInfo.InvariantCulture));
                Print(result);
                return result;
            }
        }
        throw new InvalidOperationException("the levels bench exited with " + child.ExitCode + ":\n" + output);
    }

    private static void Print(Result result) => Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
        "levels: 3 segments ({0} objects) {1:0.0} µs a frame, 19 segments ({2} objects) {3:0.0} µs a frame = {4:0.00} ×",
        result.Objects3, result.ShortUs, result.Objects19, result.LongUs, result.LongUs / result.ShortUs));

    private static Result RunHere(int rounds)
    {
        var shortUs = new List<double>();
        var longUs = new List<double>();
        int objects3 = 0, objects19 = 0;
        // Untimed rounds first, so the code runs at its final tier (a short stretch would time the JIT).
        for (int r = 0; r < WarmRounds; r++)
        {
            FrameUs(ShortCode, out _);
            FrameUs(LongCode, out _);
        }
        for (int r = 0; r < rounds; r++)
        {
            shortUs.Add(FrameUs(ShortCode, out objects3));
            longUs.Add(FrameUs(LongCode, out objects19));
        }
        var result = new Result(Suite.Median(shortUs), Suite.Median(longUs), objects3, objects19);
        Print(result);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, ResultMark + "{0:R} {1:R} {2} {3}", result.ShortUs, result.LongUs, objects3, objects19));
        return result;
    }

    private static double FrameUs(string code, out int objects)
    {
        PlayerPrefs.Store = new MemoryPreferenceStore();
        ProgressKeys.SetInitialValues();
        PlayerPrefs.SetInt(ProgressKeys.LevelNo, 51);
        PlayerPrefs.SetString(ProgressKeys.LevelCodex, code);
        RunStats.Reset();
        var host = new HeadlessHost();
        try
        {
            GameScenes.Register(host.Engine.SceneManager, LevelCatalog.Shared);
            AutoplayBot.Attach(host, 1);
            host.Start(1);
            if (!host.StepUntil(() => RunStats.Runs == 1, 1200)) throw new InvalidOperationException("the bot did not start a run");
            host.Step(WarmFrames);
            var all = new List<GameObject>();
            host.Engine.Queries.CollectObjects(all);
            objects = all.Count;
            var clock = Stopwatch.StartNew();
            host.Step(TimedFrames);
            clock.Stop();
            if (RunStats.Deaths > 0 || RunStats.Wins > 0) throw new InvalidOperationException("the run of " + code + " ended inside the timed stretch");
            return clock.Elapsed.TotalMilliseconds * 1000.0 / TimedFrames;
        }
        finally
        {
            host.Engine.Shutdown();
        }
    }
}
