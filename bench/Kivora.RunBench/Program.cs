using System.Globalization;
using Kivora.Engine.Core;
using Kivora.RunBench;

// Run benchmarks. Usage: Kivora.RunBench [frame [frames-per-round] | lay [eggs] | copies [rounds] | levels [rounds] | pacing | play [frames] | all
//                                        | start [pairs [PLAYER_EXE]] | package PLAYER_EXE [rounds] | sizes DIST_DIR]
// start: the start-up pairs beside the bare window, of dotnet Kivora.dll and of the player build (KIVORA_PLAYER_BUILD).
// package: start-up of the player build (scripts/package.sh) beside dotnet Kivora.dll and the bare window.
// sizes: the archives in DIST_DIR and what takes the space in the Linux build.
// all: every speed goal, the game's headless and window runs included (scripts/bench.sh builds what it needs).
// levels: a frame of the same stretch of play in a level of 3 segments and one of 19 (what off-screen segments cost).
// pacing: the window's frame rate and CPU time beside the bare window's, at the same cap.
// play: the play sessions alone (peak memory, the retries in the window), 3 side by side, of 36000 frames or as given.
// copies: a loop of egg copies for a profiler (perf record, valgrind --tool=callgrind).
// With KIVORA_BENCH_DISCRETE=1 Aether's continuous collision is never run, which shows what it costs.
Log.Enabled = false;
if (Environment.GetEnvironmentVariable("KIVORA_BENCH_DISCRETE") == "1") nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
string mode = args.Length > 0 ? args[0] : "all";
int Arg(int i, int fallback) => args.Length > i ? int.Parse(args[i], CultureInfo.InvariantCulture) : fallback;
switch (mode)
{
    case "frame":
        FrameBench.Run(Arg(1, 100));
        return 0;
    case "lay":
        LayBench.Run(Arg(1, 200));
        return 0;
    case "copies":
        LayBench.Loop(Arg(1, 200));
        return 0;
    case "package":
        PackageStart.Run(args.Length > 1 ? args[1] : "", Arg(2, 7));
        return 0;
    case "sizes":
        PackageSizes.Print(args.Length > 1 ? args[1] : "");
        return 0;
    case "levels":
        LevelCostBench.Run(Arg(1, 15));
        return 0;
    case "all":
        Suite.Run();
        return 0;
    case "pacing":
        Suite.RunPacing();
        return 0;
    case "start":
        Suite.RunStart(Arg(1, Suite.StartPairs), args.Length > 2 ? args[2] : Suite.PlayerBuild);
        return 0;
    case "play":
        Suite.RunPlay(Arg(1, Suite.PlayFrames));
        return 0;
    default:
        Console.Error.WriteLine("usage: Kivora.RunBench [frame [frames-per-round] | lay [eggs] | copies [rounds] | levels [rounds] | pacing | play [frames] | all | start [pairs [PLAYER_EXE]] | package PLAYER_EXE [rounds] | sizes DIST_DIR]");
        return 2;
}
