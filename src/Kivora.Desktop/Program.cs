using Kivora.Engine.Core;

namespace Kivora.Desktop;

/// <summary>The desktop host: the game in a window, headless runs, and the players' and support's tools.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args);
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.Version && options.Error == null)
        {
            Console.WriteLine("Kivora " + AppVersion.Text);
            return 0;
        }
        if (options.Error != null)
        {
            Console.Error.WriteLine("kivora: " + options.Error);
            Console.Error.WriteLine("try --help");
            return 2;
        }
        try
        {
            switch (options.Subcommand)
            {
                case "prefs":
                    return PrefsCommand.Run(options.SubArgs.ToArray(), options.DataDir, Console.Out, Console.Error);
                case "levels":
                    return LevelsCommand.Run(options.SubArgs.ToArray(), Console.Out, Console.Error);
                case "serve-catalogue":
                    return Kivora.Game.Promo.CatalogueServer.Run(options.SubArgs.ToArray(), Console.Out);
            }
            if (options.Demo) return WindowHost.Run(WindowMode.ToWindowOptions(options), DemoScene.Setup);
            if (!options.Headless) return WindowMode.Run(options);
            using var setup = new GameSetup(options);
            return HeadlessMode.Run(options, setup);
        }
        catch (Exception e)
        {
            // The last guard: one clear line and an exit code, never a bare stack trace for a player.
            Log.Exception("kivora stopped", e);
            return 1;
        }
    }
}
