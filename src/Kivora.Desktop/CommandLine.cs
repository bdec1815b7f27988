/*
 * Turns the argument array into one CommandLine object in a single pass from left to right. Parse
 * neither prints nor exits: it records the first problem in Error and goes on, so a caller has to
 * look at Error, Help and Version before acting on the rest. A subcommand word changes the mode of
 * the pass, and the words after it are collected in SubArgs instead of being matched as options.
 */
using System.Globalization;

namespace Kivora.Desktop;

/// <summary>The desktop host's options. Flag names are part of the players' scripts: keep their spelling.</summary>
public sealed class CommandLine
{
    public string DataDir;
    /// <summary>
    /// Null means no seed was given, which keeps --seed 0 a real choice.
    /// </summary>
    public int? Seed;
    /// <summary>
    /// Width and Height change only together, once both numbers of --size have passed the range
    /// check.
    /// </summary>
    public int Width = 450;
    public int Height = 900;
    /// <summary>--size was given: it wins over the size the window was left at.</summary>
    public bool SizeGiven;
    public bool Mute;
    public bool Headless;
    public int? Frames;
    public string ScreenshotPath;
    public string ReportPath;
    public bool Autoplay;
    public bool ChaosTaps;
    public bool Demo;
    public bool PixelFont;
    public bool FixedStep;
    public bool Help;
    public bool Version;
    /// <summary>
    /// Null until the first subcommand word; a later one, as in "prefs levels", lands in SubArgs
    /// and does not replace it.
    /// </summary>
    public string Subcommand;
    public readonly List<string> SubArgs = new();
    /// <summary>
    /// Kept in the order given, repeats included; names are not checked here.
    /// </summary>
    public readonly List<(string Name, string Value)> Settings = new();
    /// <summary>
    /// Null while no problem was found. Assignments use ??=, so the earliest message survives later
    /// ones.
    /// </summary>
    public string Error;

    /// <summary>
    /// A verbatim string: line breaks and indentation print as typed, and a double quote inside it
    /// must be doubled. An option added to the switch in Parse has to be described here by hand.
    /// </summary>
    public const string Usage =
@"Kivora: a one-touch arcade game. Hold to lay eggs and climb over the walls.

usage: Kivora [options]
       Kivora [--data-dir DIR] prefs list | get KEY | set KEY VALUE | reset
       Kivora [--data-dir DIR] levels check | render PATH.png
       Kivora serve-catalogue [--port N]      (developer builds only)

options:
  --data-dir DIR      where progress is saved (default: $XDG_DATA_HOME/kivora, or ~/.local/share/kivora;
                      on Windows %APPDATA%\Kivora; on macOS ~/Library/Application Support/Kivora;
                      the environment variable KIVORA_DATA_DIR also sets it)
  --seed N            seed the game's random draws (repeatable levels and bot runs)
  --size WxH          window size in pixels (default: as the window was left, else 450x900; other shapes are
                      letterboxed to 1:2)
  --mute              no sound
  --headless          no window, no GPU, no display: fixed 60 Hz steps as fast as the machine goes
  --frames N          quit after N frames
  --screenshot PATH   save the last frame as PNG (window mode)
  --report PATH       at exit, write a JSON summary (version, frames, simulated_seconds, wall_ms, exceptions,
                      peak_working_set_mb, runs, deaths, wins, eggs_laid, chaos_taps, keys; headless also the
                      longest frames and managed_heap_mb_quarters / working_set_mb_quarters (memory at the end of
                      each quarter of the frames); a window also first_frame_ms, first_scene_frame_ms,
                      frames_per_second, cpu_seconds, cpu_seconds_per_minute, frame_rate_cap, paced, full_screen)
  --autoplay          a bot plays, through the same input a player has
  --chaos-taps        random extra taps anywhere on the screen, about one every 1.5 s of game time (soak tests)
  --set NAME=VALUE    override one deployment setting for this process (see settings.json)
  --demo              the engine's demo scene instead of the game (window check)
  --pixel-font        draw text with the built-in pixel font instead of a system font
  --fixed-step        the window steps the game 1/60 s per frame whatever the clock says
                      (repeatable screenshots with --frames and --autoplay --seed)
  --version           print the version and exit
  --help              this text

exit codes: 0 ok, 1 a command failed, 2 bad usage or no display, 3 another game is running on the data folder";

    public static CommandLine Parse(string[] args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (c.Subcommand != null)
            {
                // --data-dir works on either side of the subcommand: "prefs get KEY --data-dir D"
                // sets DataDir to D and leaves get and KEY in SubArgs. Without a value after it,
                // it is kept as an ordinary subcommand argument.
                if (a == "--data-dir" && i + 1 < args.Length) { c.DataDir = args[++i]; continue; }
                c.SubArgs.Add(a);
                continue;
            }
            // Moves the loop's own index, so the value is not read again as an option. The next
            // word is taken whatever it looks like, which lets "--seed -5" give -5.
            string Next()
            {
                if (i + 1 >= args.Length) { c.Error ??= a + " needs a value"; return null; }
                return args[++i];
            }
            switch (a)
            {
                case "--data-dir": c.DataDir = Next(); break;
                case "--seed":
                    // When the value is missing, Next has already set Error and returns null;
                    // TryParse then fails, and ??= keeps the "needs a value" message.
                    if (int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)) c.Seed = seed;
                    else c.Error ??= "--seed takes a whole number";
                    break;
                case "--size":
                {
                    // The empty string stands in for a missing value so that Split has something
                    // to work on; it yields one part and ends in the error branch.
                    var v = Next() ?? "";
                    var parts = v.Split('x', 'X');
                    if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int w)
                        && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int h) && w >= 64 && h >= 64 && w <= 8192 && h <= 8192)
                    { c.Width = w; c.Height = h; c.SizeGiven = true; }
                    else
                    {
                        c.Error ??= "--size takes WxH, e.g. 450x900 (64 to 8192 each)";
                    }

                    break;
                }
                case "--mute": c.Mute = true; break;
                case "--headless": c.Headless = true; break;
                case "--frames":
                    // Zero is accepted and stays distinct from null, which means no limit was
                    // given; -1 is an error.
                    if (int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) && f >= 0) c.Frames = f;
                    else c.Error ??= "--frames takes a whole number";
                    break;
                case "--screenshot": c.ScreenshotPath = Next(); break;
                case "--report": c.ReportPath = Next(); break;
                case "--autoplay": c.Autoplay = true; break;
                case "--chaos-taps": c.ChaosTaps = true; break;
                case "--demo": c.Demo = true; break;
                case "--pixel-font": c.PixelFont = true; break;
                case "--fixed-step": c.FixedStep = true; break;
                case "--set":
                {
                    var v = Next() ?? "";
                    int eq = v.IndexOf('=');
                    // Splits at the first '=', so A=b=c gives the name A and the value b=c. "A="
                    // is allowed and gives an empty value, while "=b" has no name and is refused.
                    if (eq > 0) c.Settings.Add((v[..eq], v[(eq + 1)..]));
                    else c.Error ??= "--set takes NAME=VALUE";
                    break;
                }
                case "--help": case "-h": c.Help = true; break;
                case "--version": c.Version = true; break;
                case "prefs": case "levels": case "serve-catalogue": c.Subcommand = a; break;
                // The pass continues after an unknown word, so a --help further along is still
                // noticed.
                default: c.Error ??= "unknown option '" + a + "'"; break;
            }
        }
        return c;
    }
}
