/*
 * Runs one packaging command, chosen by the first argument together with the number of arguments,
 * and reports the outcome as an exit code: 0 for success, 1 when the work or the icon check fails,
 * 2 for wrong usage.
 */
namespace Kivora.Packaging;

/// <summary>scripts/package.sh calls this for the pieces of the archives that the game's code makes.</summary>
public static class Program
{
    public const string Usage =
@"usage: Kivora.Packaging icons OUT_DIR
           the icon as PNG in every menu size (OUT_DIR/hicolor/NxN/apps/kivora.png), Kivora.ico and Kivora.icns
       Kivora.Packaging mac-app PUBLISH_DIR APP_DIR VERSION ICNS
           a Kivora.app bundle around a macOS build
       Kivora.Packaging check-exe-icon EXE ICO
           fails unless every image of the icon is inside the Windows executable";

    public static int Main(string[] args)
    {
        try
        {
            // A known command with the wrong number of arguments fails its guard and ends in the
            // default case, so "icons" alone prints the usage.
            switch (args.Length > 0 ? args[0] : "")
            {
                case "icons" when args.Length == 2:
                    IconSet.Write(args[1]);
                    return 0;
                case "mac-app" when args.Length == 5:
                    MacAppBundle.Build(args[1], args[2], args[3], args[4]);
                    return 0;
                case "check-exe-icon" when args.Length == 3:
                    if (ExeIconCheck.Carries(File.ReadAllBytes(args[1]), File.ReadAllBytes(args[2]))) return 0;
                    Console.Error.WriteLine(args[1] + " does not carry the icon " + args[2]);
                    return 1;
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // File, access and argument errors, including those MacAppBundle.Build throws for bad
            // input, become one line and exit code 1. Other exceptions pass through.
            Console.Error.WriteLine("Kivora.Packaging: " + e.Message);
            return 1;
        }
    }
}
