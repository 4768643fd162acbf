/*
 * Turns the argument list into one options value in a single left-to-right pass, or throws
 * CommandLineException at the first argument it can't accept. Each turn of the loop splits off an
 * inline value, refuses a repeated name, then lets the switch pull a value or insist there is
 * none. The small parsers below check the text of a value and name the option in their errors.
 * Rules that span several options are checked only after the loop, so the order of arguments
 * doesn't affect them.
 */
using System.Globalization;
using Tessera.Desktop.Hosting;

namespace Tessera.Desktop;

/// <summary>Parses the executable's arguments into <see cref="DesktopOptions"/>.</summary>
public static class CommandLine
{
    /// <summary>The exit code for arguments that could not be understood.</summary>
    public const int BadArgumentsExitCode = 2;

    /// <summary>The hidden diagnostic option that makes the game fail on purpose (see <see cref="DesktopOptions.crashAtFrame"/>).</summary>
    public const string CrashOption = "--crash-at-frame";

    /// <summary>The text --help prints.</summary>
    public const string Usage =
        """
        Usage: Tessera [options]

          --data-dir DIR       keep settings, the log and screenshots in DIR
          --language en|fa     the language of the game's text
          --seed N             seed of the game's random choices
          --frames N           quit after N frames; print the frame times and the slowest frames
          --screenshot FILE    save the last frame as a PNG
          --autoplay           let a bot play
          --size WxH           window size in pixels, e.g. 540x960
          --fullscreen         start in full screen
          --scene NAME         the scene to start with
          --input-script FILE  play the timed input steps in FILE (click, click-at,
                               key, screenshot, print-panels, quit; see the README)
          --replay FILE        play the recorded play in FILE again (headless under
                               --frames N, at most N frames); prints how it came out
                               and exits 0 when it reproduced the recording, else 1
          --help               print this text

        Keys: F11 full screen, F12 screenshot.
        """;

    /// <summary>Reads <paramref name="args"/>; "--name value" and "--name=value" are both accepted.</summary>
    /// <exception cref="CommandLineException">An option is unknown, repeated, lacks its value or has a malformed one.</exception>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        // Options that aren't given keep the values a new DesktopOptions starts with; each case
        // replaces the variable with a changed copy.
        var options = new DesktopOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inlineValue = null;
            int equals = arg.IndexOf('=');
            // Splits at the first '=', so "--data-dir=a=b" gives the value "a=b". An index of 2
            // would mean an empty name: "--=x" stays whole and ends as an unknown argument.
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 2)
            {
                name = arg[..equals];
                inlineValue = arg[(equals + 1)..];
            }

            // Compares the name without its inline value, so "--seed 1 --seed=2" is caught. Names
            // are compared as typed, which makes "--help" and "-h" two different entries.
            if (!seen.Add(name))
            {
                throw new CommandLineException($"{name} is given more than once.");
            }

            // Call this at most once per option: without an inline value it moves the loop's own
            // index past the argument it takes, and a second call would swallow the next one. An
            // inline value may be empty: "--scene=" yields "" and doesn't reach for the following
            // argument.
            string Value() => inlineValue ?? NextValue(args, ref i, name);

            void NoValue()
            {
                // Tests for null, not for empty text, so "--fullscreen=" is refused too.
                if (inlineValue != null)
                {
                    throw new CommandLineException($"{name} takes no value, but was given '{inlineValue}'.");
                }
            }

            switch (name)
            {
                case "--data-dir":
                    options = options with { dataDir = NonEmpty(name, Value()) };
                    break;
                case "--language":
                    options = options with { language = ParseLanguage(Value()) };
                    break;
                case "--seed":
                    // The lowest int as minimum switches the range check off, so negative seeds
                    // pass. "--seed -5" also gets through NextValue, which turns away only a
                    // double dash.
                    options = options with { seed = ParseInt(name, Value(), int.MinValue) };
                    break;
                case "--frames":
                    options = options with { frames = ParseInt(name, Value(), 1) };
                    break;
                case "--screenshot":
                    options = options with { screenshot = NonEmpty(name, Value()) };
                    break;
                case "--autoplay":
                    NoValue();
                    options = options with { autoplay = true };
                    break;
                case "--size":
                    var (w, h) = ParseSize(Value());
                    options = options with { width = w, height = h };
                    break;
                case "--fullscreen":
                    NoValue();
                    options = options with { fullscreen = true };
                    break;
                case "--scene":
                    options = options with { scene = NonEmpty(name, Value()) };
                    break;
                case SettingsChurn.Option:
                    NoValue();
                    options = options with { settingsChurn = true };
                    break;
                case "--input-script":
                    options = options with { inputScript = NonEmpty(name, Value()) };
                    break;
                case "--replay":
                    options = options with { replay = NonEmpty(name, Value()) };
                    break;
                case CrashOption:
                    options = options with { crashAtFrame = ParseInt(name, Value(), 1) };
                    break;
                case "--help":
                case "-h":
                    NoValue();
                    // Only sets a flag; parsing goes on, so a bad argument after "--help" still
                    // throws.
                    options = options with { help = true };
                    break;
                default:
                    // Bare words land here as well, since no option takes loose arguments. The
                    // message shows the argument as typed, inline value included.
                    throw new CommandLineException($"Unknown argument '{arg}'.");
            }
        }

        return Combinable(options);
    }

    /// <summary>The argument after <paramref name="i"/> as the value of option <paramref name="name"/>, moving past it.</summary>
    private static string NextValue(IReadOnlyList<string> args, ref int i, string name) =>
        i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)
            ? args[++i]
            : throw new CommandLineException($"{name} needs a value.");

    /// <summary>A replay plays by itself: nothing else may drive the game beside it.</summary>
    private static DesktopOptions Combinable(DesktopOptions options) =>
        options.replay != null && (options.autoplay || options.scene != null || options.inputScript != null)
            ? throw new CommandLineException("--replay plays a recorded play by itself: it cannot be combined with --autoplay, --scene or --input-script.")
            : options;

    /// <summary>
    /// Mostly catches the inline form with nothing after '=', but also an empty argument passed on
    /// its own.
    /// </summary>
    private static string NonEmpty(string name, string value) =>
        value.Length > 0 ? value : throw new CommandLineException($"{name} needs a non-empty value.");

    /// <summary>
    /// The match is exact and case-sensitive: "EN" is refused.
    /// </summary>
    private static string ParseLanguage(string value) =>
        value is "en" or "fa" ? value : throw new CommandLineException($"--language must be 'en' or 'fa', not '{value}'.");

    private static int ParseInt(string name, string value, int minimum)
    {
        // Only digits with an optional leading sign parse, whatever the system's culture. Text
        // with spaces or separators, and numbers too large for an int, fail like any other
        // malformed value.
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) || n < minimum)
        {
            // The wording knows two cases, a minimum of 1 and no real minimum; a call with another
            // bound would need its own text.
            string what = minimum == 1 ? "a positive whole number" : "a whole number";
            throw new CommandLineException($"{name} must be {what}, not '{value}'.");
        }

        return n;
    }

    private static (int width, int height) ParseSize(string value)
    {
        // For "540x960" the index is 3, giving 540 and 960. With no 'x' it is -1 and with no width
        // 0, and both fail the first test before any slicing. Only the first 'x' splits, so
        // "1x2x3" fails on "2x3", and "540x" fails on an empty height.
        int x = value.IndexOfAny(['x', 'X']);
        if (x > 0
            && int.TryParse(value.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(value.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w > 0 && h > 0 && w <= 16384 && h <= 16384)
        {
            return (w, h);
        }

        throw new CommandLineException($"--size must be WIDTHxHEIGHT in pixels (e.g. 540x960), not '{value}'.");
    }
}
