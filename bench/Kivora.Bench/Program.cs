using Kivora.Bench;

// dotnet run -c Release --project bench/Kivora.Bench -- engine | column
string mode = args.Length > 0 ? args[0] : "engine";
switch (mode)
{
    case "engine":
        EngineBench.Run();
        return 0;
    case "column":
        ColumnSweep.Run();
        return 0;
    case "allocs":
        AllocProbe.Run();
        return 0;
    case "cost":
        ColumnCost.Run(args.Length > 1 ? int.Parse(args[1]) : 60);
        return 0;
    case "series":
        ColumnSweep.Series(int.Parse(args[1]), int.Parse(args[2]), int.Parse(args[3]), true, int.Parse(args[4]));
        return 0;
    default:
        Console.Error.WriteLine("usage: Kivora.Bench engine | column");
        return 2;
}
