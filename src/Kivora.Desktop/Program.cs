using Kivora.Engine.Core;
using Kivora.Engine.Platform;
using Kivora.Tools.Demo;
#if !PLAYER_BUILD
using Kivora.Serving;
#endif

namespace Kivora.Desktop;

/// <summary>The desktop host: the game in a window, headless runs, and the players' and support's tools.</summary>
public static class Program
{
    /// <summary>Exit code of a game started on a data folder that another game is using.</summary>
    public const int ExitFolderInUse = 3;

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
#if PLAYER_BUILD
                    Console.Error.WriteLine("kivora: this build has no catalogue server; the developer build has it (dotnet run --project src/Kivora.Desktop -- serve-catalogue)");
                    return 2;
#else
                    return CatalogueServer.Run(options.SubArgs.ToArray(), Console.Out);
#endif
            }
            if (options.Demo) return WindowHost.Run(WindowMode.ToWindowOptions(options), DemoScene.Setup);
            return RunGame(options);
        }
        catch (StorePathException e)
        {
            Console.Error.WriteLine("kivora: " + e.Message);
            return 1;
        }
        catch (Exception e)
        {
            // The last guard: one clear line and an exit code, never a bare stack trace for a player.
            Log.Exception("kivora stopped", e);
            return 1;
        }
    }

    /// <summary>The game in a window or headless, alone on its data folder.</summary>
    private static int RunGame(CommandLine options)
    {
        // First of all, so that a signal at any later moment ends the run cleanly.
        using var signals = StopSignals.Listen();
        string folder = DataFolder.Resolve(options.DataDir);
        options.DataDir = folder;
        using var folderLock = DataFolderLock.TryTake(folder);
        if (folderLock == null)
        {
            Console.Error.WriteLine("kivora: another game is running on the data folder " + folder);
            return ExitFolderInUse;
        }
        // Before the window opens: a store that cannot be used at all is said at once, in one line.
        SqlitePreferenceStore.MoveAsideWhatIsNotAFile(folder);
        if (!options.Headless) return WindowMode.Run(options);
        using var setup = new GameSetup(options);
        return HeadlessMode.Run(options, setup);
    }
}
