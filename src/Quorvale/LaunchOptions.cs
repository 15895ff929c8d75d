/*
 * Turns the argument list into an immutable LaunchOptions or a single error text. TryParse walks
 * the arguments once, splitting off inline values, refusing unknown or repeated names and checking
 * each value on its own. Rules that involve several options wait until the walk is over, so the
 * order of the arguments does not matter. The first error found ends the parse.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Quorvale;

/// <summary>
/// What the command line asked for. Parsing never throws and never exits:
/// it returns the options or one clear error, and Program decides the exit
/// code, so every rule here can be checked from a table of argument lists.
/// Options take their value as the next argument or after '=' (--frames 10, --frames=10).
/// </summary>
public sealed record LaunchOptions
{
    /// <summary>Frames rendered before a screenshot when --screenshot is given without --frames.</summary>
    public const int DefaultScreenshotFrames = 60;

    /// <summary>
    /// Plain text, not built from the constants: a change to DefaultScreenshotFrames, to an option
    /// or to a rule in TryParse must be made here as well.
    /// </summary>
    public const string Usage =
        """
        Usage: Quorvale [options]

          --headless          run without a window (needs --frames)
          --frames N          run N frames, then exit (N >= 1)
          --profile PATH      use this profile file instead of the default
                              ($XDG_DATA_HOME/quorvale/profile.db)
          --scene NAME        start in the named scene instead of the boot scene
          --level KIND:N      start the city with level N (from 1) of a kind running:
                              time-trial, parking, parkour or taxi (e.g. parking:3)
          --screenshot FILE   write frame N (--frames, default 60) as a PNG, then exit
          --server HOST:PORT  use this room server for MULTIPLAYER (default: one
                              started by the game on 127.0.0.1)
          --help, -h          show this help

        Exit codes: 0 done, 1 could not run (no display, unwritable screenshot), 2 bad command line.
        """;

    public bool Headless { get; init; }

    /// <summary>Frames to run before exiting; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; init; }

    public string? ProfilePath { get; init; }

    /// <summary>The scene to start in; null means the boot scene.</summary>
    public string? Scene { get; init; }

    /// <summary>
    /// TryParse lets through only names ending in .png; null means no screenshot.
    /// </summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>The level to start in the city (--level); it implies the "GamePlay" scene.</summary>
    public Quorvale.Game.Gameplay.LevelRequest? Level { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>The room server as "HOST:PORT"; null keeps the setting (by default the game's own server).</summary>
    public string? Server { get; init; }

    /// <summary>Frames to run: the given count, the screenshot default, or null for no limit.</summary>
    public int? FrameLimit => Frames ?? (ScreenshotPath != null ? DefaultScreenshotFrames : null);

    /// <summary>
    /// Returns true with options set, or false with error set, never both. Bad arguments give an
    /// error, but a null list is the caller's mistake and throws.
    /// </summary>
    public static bool TryParse(
        IReadOnlyList<string> args,
        [NotNullWhen(true)] out LaunchOptions? options,
        [NotNullWhen(false)] out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        // Cleared first, so each failing return below only has to set the error.
        options = null;
        var result = new LaunchOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);

        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inlineValue = null;
            int equals = arg.IndexOf('=', StringComparison.Ordinal);
            // The name must have at least one letter after the dashes, so "--=x" stays whole and
            // is reported as unknown. Only the first '=' splits: "--profile=a=b" gives the value
            // "a=b".
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 2)
            {
                name = arg[..equals];
                inlineValue = arg[(equals + 1)..];
            }

            // Done before the duplicate check, so "-h --help" counts as the same option given
            // twice.
            if (name is "-h")
            {
                name = "--help";
            }
            if (!IsKnown(name))
            {
                // Shows the argument as typed, value included, so the user can find it on the
                // line.
                error = arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'";
                return false;
            }
            // A repeat is an error rather than the last one winning, whichever form is used:
            // "--frames 10 --frames=20" fails.
            if (!seen.Add(name))
            {
                error = $"{name} given more than once";
                return false;
            }

            if (name is "--help" or "--headless")
            {
                // "--help=" fails too, because its inline value is empty rather than null.
                if (inlineValue != null)
                {
                    error = $"{name} takes no value";
                    return false;
                }
                result = name == "--help" ? result with { ShowHelp = true } : result with { Headless = true };
                continue;
            }

            string? value = inlineValue;
            if (value == null)
            {
                // A following "--" argument is taken for the next option, so "--scene --headless"
                // reports a missing value. A single dash passes: "--frames -5" goes on to the
                // number check. A value that does begin with "--" can be given after '='.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    error = $"{name} needs a value";
                    return false;
                }
                // Moves the index on, so the loop does not read the value as an option.
                value = args[++i];
            }
            // Catches "--scene=" and quoted blanks, whichever way the value was given.
            if (string.IsNullOrWhiteSpace(value))
            {
                error = $"{name} needs a non-empty value";
                return false;
            }

            switch (name)
            {
                case "--frames":
                    // NumberStyles.None takes digits alone, so "+5", "1,000" and " 5" fail. Zero
                    // fails the second test, and 2147483648 is too large for an int.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                    {
                        error = $"--frames needs a whole number of at least 1, got '{value}'";
                        return false;
                    }
                    result = result with { Frames = frames };
                    break;
                case "--profile":
                    result = result with { ProfilePath = value };
                    break;
                case "--scene":
                    result = result with { Scene = value };
                    break;
                case "--level":
                    Quorvale.Game.Gameplay.LevelRequest? level = Quorvale.Game.Gameplay.LevelRequest.Parse(value, out string? levelError);
                    if (level == null)
                    {
                        error = levelError!;
                        return false;
                    }
                    result = result with { Level = level };
                    break;
                case "--server":
                    // Only checks the form; the text itself is kept in Server.
                    if (!Game.Platform.Networking.ServerAddress.TryParse(value, out _))
                    {
                        error = $"--server needs HOST:PORT, got '{value}'";
                        return false;
                    }
                    result = result with { Server = value };
                    break;
                case "--screenshot":
                    if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        error = $"--screenshot writes a PNG; the file name must end in .png, got '{value}'";
                        return false;
                    }
                    result = result with { ScreenshotPath = value };
                    break;
            }
        }

        // Help skips these rules, so "--headless --help" works without --frames. Errors found in
        // the loop still come first: "--help --frames 0" fails.
        if (!result.ShowHelp)
        {
            // Tested before the missing frame count, so "--headless --screenshot a.png" names the
            // real conflict instead of asking for --frames.
            if (result.Headless && result.ScreenshotPath != null)
            {
                error = "--screenshot needs the window; it cannot be used with --headless";
                return false;
            }
            if (result.Level != null)
            {
                // Naming the same scene is allowed, but the comparison is exact: "--scene
                // gameplay" is refused alongside --level.
                if (result.Scene != null && result.Scene != LevelScene)
                {
                    error = $"--level plays in the {LevelScene} scene; it cannot be used with --scene {result.Scene}";
                    return false;
                }
                result = result with { Scene = LevelScene };
            }
            // Looks at Frames, not FrameLimit: the screenshot default cannot help here, as that
            // pair was refused above.
            if (result.Headless && result.Frames == null)
            {
                error = "--headless needs --frames N (there is no window to close)";
                return false;
            }
        }

        options = result;
        error = null;
        return true;
    }

    /// <summary>The city scene, where --level plays.</summary>
    public const string LevelScene = "GamePlay";

    /// <summary>
    /// Each name here needs its own branch in TryParse. The switch has no default, so a name added
    /// only here would be accepted and its value dropped. "-h" is absent because it has become
    /// "--help" by then.
    /// </summary>
    private static bool IsKnown(string name) =>
        name is "--help" or "--headless" or "--frames" or "--profile" or "--scene" or "--screenshot" or "--server" or "--level";
}
