using System.Globalization;
using Kivora.CatalogueBench;
using Kivora.Engine.Core;

// House-ads catalogue benchmark. Usage: Kivora.CatalogueBench [all [seconds] | case NAME [seconds] | play URL SECONDS]
// all: every hostile catalogue beside a run without one, each game in a process of its own, and the table.
// play: one game run (the child of the others), paced at 60 frames a second of real time, its figures as one line.
Log.Enabled = false;
string mode = args.Length > 0 ? args[0] : "all";
double Seconds(int i, double fallback) => args.Length > i ? double.Parse(args[i], CultureInfo.InvariantCulture) : fallback;
switch (mode)
{
    case "all":
        return CatalogueCases.RunAll(Seconds(1, 30));
    case "case" when args.Length > 1:
        return CatalogueCases.RunOne(args[1], Seconds(2, 30));
    case "play" when args.Length > 2:
        return PacedGame.Run(args[1], Seconds(2, 30));
    default:
        Console.Error.WriteLine("usage: Kivora.CatalogueBench [all [seconds] | case NAME [seconds] | play URL SECONDS]");
        return 2;
}
