namespace Kivora.Desktop;

/// <summary>The game in a window.</summary>
public static class WindowMode
{
    public static int Run(CommandLine options, GameSetup setup)
    {
        Console.Error.WriteLine("kivora: the window is not available in this build yet; use --headless");
        return 2;
    }
}
