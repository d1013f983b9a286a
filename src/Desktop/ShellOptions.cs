/*
 * Turns the argument array into a set of typed options, or into one error message at the first
 * argument it can't accept. TryParse walks the array once, left to right, and its local function
 * Value fetches an option's value from either "--name=value" or the next argument. The setters are
 * private, so callers only read the result. Rules that span two options are checked after the
 * walk, so the order of arguments doesn't matter to them; a repeated option keeps its last value.
 */
using System.Globalization;

namespace Zoo.Desktop;

/// <summary>The executable's command line.</summary>
public sealed class ShellOptions
{
    /// <summary>Exit after this many frames; 0 runs until the window is closed.</summary>
    public int Frames { get; private set; }

    /// <summary>PNG written after the last frame.</summary>
    public string? Screenshot { get; private set; }

    public string? Scene { get; private set; }

    public bool Mute { get; private set; }

    /// <summary>The seed of the game's random source: the same seed and the same input give the same game.</summary>
    public int? Seed { get; private set; }

    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    public bool ShowHelp { get; private set; }

    /// <summary>Build the player with the on-screen controls; the mouse acts as a finger.</summary>
    public bool Touch { get; private set; }

    /// <summary>Minutes of a soak run: the zoo (or the named scene) is played that long and its memory logged each minute; 0 is no soak.</summary>
    public int SoakMinutes { get; private set; }

    /// <summary>Run without a window or sound device (only with <see cref="SoakMinutes"/>).</summary>
    public bool Headless { get; private set; }

    /// <summary>
    /// The size, limits and option names here are plain text, so a change to the defaults or to the
    /// switch in TryParse has to be repeated by hand.
    /// </summary>
    public const string Usage = """
        Usage: Zoo [options]
          --frames N          exit after N frames
          --screenshot FILE   write a PNG of the last frame to FILE
          --data-dir DIR      keep settings, logs and saved files in DIR (or set ZOO_DATA_DIR)
          --scene NAME        start in the named scene instead of the launch scene
          --mute              no sound device; the game is silent
          --seed N            start the game's random source from N (a whole number) to replay a run
          --windowed WxH      window size in pixels (default 1280x720)
          --touch             play with the on-screen joystick and buttons; the mouse is the finger
          --soak MINUTES      play the zoo for MINUTES and log the memory every minute, then quit
          --headless          with --soak: no window, the player walks a square in the cage
        """;

    /// <summary>Parses the arguments; false with a message for anything malformed.</summary>
    public static bool TryParse(string[] args, out ShellOptions options, out string error)
    {
        // Both out values are set before any early return: on failure the caller still gets an
        // object, holding whatever was parsed before the bad argument.
        options = new ShellOptions();
        error = "";
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            string? inline = null;
            var eq = arg.IndexOf('=');
            // Splits at the first "=" only, so "--screenshot=a=b.png" gives the name
            // "--screenshot" and the value "a=b.png". Arguments with a single dash are left whole.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            string? Value()
            {
                if (inline != null)
                {
                    return inline;
                }

                // Moves the loop's own index past the value, so a case must call this only once.
                // With "--frames 5", i goes from 0 to 1 here and the loop then continues at 2. At
                // the end of the array the result is null, which each caller rejects.
                return i + 1 < args.Length ? args[++i] : null;
            }

            switch (arg)
            {
                case "--frames":
                    // NumberStyles.None allows digits only, so a sign, a space, an empty or
                    // missing value and a number too large for int all fail here.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var frames))
                    {
                        error = "--frames needs a whole number of frames (0 or more).";
                        return false;
                    }

                    options.Frames = frames;
                    break;
                case "--screenshot":
                    var shot = Value();
                    if (string.IsNullOrWhiteSpace(shot) || !shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || shot.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
                    {
                        error = "--screenshot needs the path of a .png file.";
                        return false;
                    }

                    options.Screenshot = shot;
                    break;
                case "--data-dir":
                    // Only requires that a value is present and steps past it, so that the
                    // directory isn't read as an unknown option; nothing is stored in the options.
                    if (Value() == null)
                    {
                        error = "--data-dir needs a directory.";
                        return false;
                    }

                    break;
                case "--scene":
                    var scene = Value();
                    if (string.IsNullOrWhiteSpace(scene))
                    {
                        error = "--scene needs a scene name.";
                        return false;
                    }

                    options.Scene = scene;
                    break;
                case "--mute":
                    options.Mute = true;
                    break;
                case "--seed":
                    // A leading sign is allowed, so -5 is a valid seed. Seed stays null when the
                    // option is absent, which keeps 0 usable as a seed.
                    if (!int.TryParse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    {
                        error = "--seed needs a whole number.";
                        return false;
                    }

                    options.Seed = seed;
                    break;
                case "--touch":
                    options.Touch = true;
                    break;
                case "--soak":
                    // Zero is refused because SoakMinutes == 0 means no soak; the upper limit is
                    // 10000.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var minutes) || minutes is < 1 or > 10000)
                    {
                        error = "--soak needs a whole number of minutes (1 or more).";
                        return false;
                    }

                    options.SoakMinutes = minutes;
                    break;
                case "--headless":
                    options.Headless = true;
                    break;
                case "--windowed":
                    var size = Value()?.Split('x', 'X');
                    // The length test comes first and also catches a missing value, so the
                    // indexing below it can't fail: "1280x720" gives two parts, "1280" one and
                    // "1x2x3" three. Each side must lie in 1 to 16384.
                    if (size is not { Length: 2 }
                        || !int.TryParse(size[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                        || !int.TryParse(size[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                        || w is < 1 or > 16384 || h is < 1 or > 16384)
                    {
                        error = "--windowed needs a size like 1280x720.";
                        return false;
                    }

                    options.Width = w;
                    options.Height = h;
                    break;
                case "--help":
                case "-h":
                    // Parsing goes on after this, so a malformed argument later in the line still
                    // makes the result false.
                    options.ShowHelp = true;
                    break;
                default:
                    // Reports args[i] rather than arg, so the message shows the argument as typed,
                    // including any "=value" cut off above.
                    error = $"Unknown option {args[i]}.";
                    return false;
            }
        }

        // Checked after the loop so that --headless may come before --soak.
        if (options.Headless && options.SoakMinutes == 0)
        {
            error = "--headless runs only with --soak MINUTES.";
            return false;
        }

        return true;
    }
}
