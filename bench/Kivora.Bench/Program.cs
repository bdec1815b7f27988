/*
 * Runs the benchmark named by the first argument, or engine when there is none, and returns 0
 * after it, or 2 with a usage line for an unknown mode. Numbers are parsed with the invariant
 * culture, whatever the machine's locale.
 */
using System.Globalization;
using Kivora.Bench;

// dotnet run -c Release --project bench/Kivora.Bench -- engine [velocity position] | column | cost [boxes] | series boxes velocity position every | allocs | reload
string mode = args.Length > 0 ? args[0] : "engine";
switch (mode)
{
    case "engine":
        // The counts are taken as a pair: with fewer than two numbers both become 0, which
        // EngineBench takes as leaving the engine's own settings.
        EngineBench.Run(args.Length > 2 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 0, args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 0);
        return 0;
    case "column":
        ColumnSweep.Run();
        return 0;
    case "allocs":
        AllocProbe.Run();
        return 0;
    case "reload":
        ReloadBench.Run();
        return 0;
    case "cost":
        ColumnCost.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 60);
        return 0;
    case "series":
        ColumnSweep.Series(Int(1), Int(2), Int(3), true, Int(4));
        return 0;
    default:
        Console.Error.WriteLine("usage: Kivora.Bench engine [velocity position] | column | cost [boxes] | series boxes velocity position every | allocs | reload");
        return 2;
}

int Int(int i) => int.Parse(args[i], CultureInfo.InvariantCulture);
