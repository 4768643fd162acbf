using System.Globalization;
using System.Text;
using Microsoft.Xna.Framework.Input;
using Tessera.Desktop.Hosting;
using Tessera.Engine.Storage;

namespace Tessera.Desktop.Scripting;

/// <summary>What one line of an input script does.</summary>
public enum ScriptAction
{
    /// <summary>Press and release the left button over the centre of a node found by its path.</summary>
    Click,

    /// <summary>Press and release the left button at a fraction of the window.</summary>
    ClickAt,

    /// <summary>Press a key this frame and let it go the next.</summary>
    Key,

    /// <summary>Save the frame as a PNG.</summary>
    Screenshot,

    /// <summary>Print the titles of the open panels to standard output.</summary>
    PrintPanels,

    /// <summary>Close the window.</summary>
    Quit,
}

/// <summary>
/// One timed line of an input script. Only the fields of its <see cref="action"/> are set:
/// <see cref="nodePath"/> for a click, <see cref="x"/> and <see cref="y"/> for a click at a window
/// fraction, <see cref="key"/> for a key, <see cref="file"/> (already resolved) for a screenshot.
/// </summary>
public sealed record ScriptStep(int line, int frame, ScriptAction action)
{
    /// <summary>The node a click aims at, as written ("Menu/Play"; names may hold spaces).</summary>
    public string? nodePath { get; init; }

    /// <summary>For a click written "click?": a node not shown is no error, the click is just left out.</summary>
    public bool optional { get; init; }

    /// <summary>Fraction of the window's width, from the left, that a click-at presses.</summary>
    public float x { get; init; }

    /// <summary>Fraction of the window's height, from the top, that a click-at presses.</summary>
    public float y { get; init; }

    /// <summary>The key a key step presses.</summary>
    public Keys key { get; init; }

    /// <summary>Where a screenshot goes: the written name, taken relative to the script's folder.</summary>
    public string? file { get; init; }

    /// <summary>The step as the script wrote it, for messages.</summary>
    public string text { get; init; } = string.Empty;
}

/// <summary>
/// A small text file of timed input for the real window, one step a line:
/// <code>
/// at 30 click Menu/Play        # the centre of the active node Play under the open panel Menu
/// at 35 click? Finish/Next     # the same if it is shown; otherwise nothing, and no error
/// at 40 key Escape             # down this frame, up the next
/// at 50 click-at 0.5 0.8       # a fraction of the window, x from the left, y from the top
/// at 60 screenshot menu.png    # relative to the script's folder
/// at 70 print-panels           # "panels: 70 Menu,Hearts" on standard output
/// at 80 quit
/// </code>
/// Frames count from 1, the first frame the window runs. "#" starts a comment; blank lines are
/// skipped. Steps run in frame order, lines of one frame in file order. A click holds the left
/// button for one frame, so pointer steps must be at least two frames apart; a key likewise may not
/// be pressed again in the frame it is let go.
/// </summary>
public sealed class InputScript
{
    private InputScript(string path, IReadOnlyList<ScriptStep> steps)
    {
        this.path = path;
        this.steps = steps;
    }

    /// <summary>The largest script read: a few thousand steps, far more than any test plays.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>The file the script was read from, or the name given to <see cref="Parse"/>.</summary>
    public string path { get; }

    /// <summary>The steps in the order they run: by frame, then by line.</summary>
    public IReadOnlyList<ScriptStep> steps { get; }

    /// <summary>Reads the script at <paramref name="file"/>; screenshots go relative to its folder.</summary>
    /// <exception cref="InputScriptException">The file cannot be read or a line is not a step.</exception>
    public static InputScript Load(string file)
    {
        string text;
        try
        {
            text = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true).GetString(SafeFile.ReadAll(file, MaxFileBytes)).TrimStart('\uFEFF');
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A pipe, a device or a huge file is refused here, before it could hold the game up.
            throw new InputScriptException($"input script '{file}' cannot be read: {ex.Message}");
        }

        string folder = Path.GetDirectoryName(Path.GetFullPath(file)) ?? Directory.GetCurrentDirectory();
        return Parse(text, file, folder);
    }

    /// <summary>Parses script <paramref name="text"/>; <paramref name="name"/> names it in messages, <paramref name="folder"/> anchors screenshot names.</summary>
    /// <exception cref="InputScriptException">A line is not a step, naming the line.</exception>
    public static InputScript Parse(string text, string name, string folder)
    {
        var steps = new List<ScriptStep>();
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0)
            {
                line = line[..hash];
            }

            line = line.Trim();
            if (line.Length > 0)
            {
                steps.Add(ParseLine(line, i + 1, name, folder));
            }
        }

        // A stable sort: lines of one frame keep their order.
        var ordered = steps.OrderBy(s => s.frame).ToList();
        CheckOverlaps(ordered, name);
        return new InputScript(name, ordered);
    }

    private const int MaxQuoted = 80;

    private static ScriptStep ParseLine(string line, int number, string name, string folder)
    {
        string[] words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        // A message quotes the line, cut short: a huge line must not become a huge message.
        string quoted = line.Length <= MaxQuoted ? line : string.Concat(line.AsSpan(0, MaxQuoted), "…");
        InputScriptException Bad(string why) => new($"input script '{name}' line {number} (\"{quoted}\"): {why}");

        if (words.Length < 3 || words[0] != "at")
        {
            throw Bad("a step is \"at FRAME ACTION ...\", e.g. \"at 30 click Menu/Play\"");
        }

        if (!int.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
        {
            throw Bad($"the frame must be a positive whole number, not '{words[1]}'");
        }

        string verb = words[2];
        var args = words[3..];
        void Arguments(int count, string form)
        {
            if (args.Length != count)
            {
                throw Bad($"{verb} takes {form}");
            }
        }

        var step = new ScriptStep(number, frame, ScriptAction.Quit) { text = line };
        switch (verb)
        {
            case "click":
            case "click?":
                // The rest of the line is the path: the scene's names may hold spaces ("Finish/Next Level").
                string path = string.Join(' ', args);
                if (path.Length == 0)
                {
                    throw Bad($"{verb} takes a node path, e.g. Menu/Play");
                }

                if (path.Split('/').Any(name => name.Trim().Length == 0))
                {
                    throw Bad($"'{path}' has an empty name; a path is names joined by '/'");
                }

                return step with { action = ScriptAction.Click, nodePath = path, optional = verb == "click?" };
            case "click-at":
                Arguments(2, "two fractions of the window, x from the left and y from the top, e.g. 0.5 0.8");
                return step with { action = ScriptAction.ClickAt, x = Fraction(args[0]), y = Fraction(args[1]) };
            case "key":
                Arguments(1, "one key name, e.g. Escape, Space, Enter, Left, M");
                return step with { action = ScriptAction.Key, key = ParseKey(args[0]) };
            case "screenshot":
                Arguments(1, "one file name, e.g. menu.png");
                return step with { action = ScriptAction.Screenshot, file = Path.GetFullPath(Path.Combine(folder, args[0])) };
            case "print-panels":
                Arguments(0, "nothing more");
                return step with { action = ScriptAction.PrintPanels };
            case "quit":
                Arguments(0, "nothing more");
                return step;
            default:
                throw Bad($"unknown action '{verb}'; known: click, click?, click-at, key, screenshot, print-panels, quit");
        }

        float Fraction(string value)
        {
            if (float.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float f) && f >= 0f && f <= 1f)
            {
                return f;
            }

            throw Bad($"'{value}' is not a fraction from 0 to 1");
        }

        Keys ParseKey(string value)
        {
            foreach (var key in KeyMap.mappedKeys)
            {
                if (string.Equals(key.ToString(), value, StringComparison.OrdinalIgnoreCase))
                {
                    return key;
                }
            }

            throw Bad($"'{value}' is not a key the game reads (e.g. Escape, Space, Enter, Left, Right, M, F12)");
        }
    }

    // A press lasts a frame and its release takes the next: a second press of the same button or
    // key in either frame could not be told apart from the first.
    private static void CheckOverlaps(List<ScriptStep> steps, string name)
    {
        ScriptStep? lastPointer = null;
        var lastKey = new Dictionary<Keys, ScriptStep>();
        foreach (var step in steps)
        {
            ScriptStep? before = null;
            if (step.action is ScriptAction.Click or ScriptAction.ClickAt)
            {
                before = lastPointer;
                lastPointer = step;
            }
            else if (step.action == ScriptAction.Key)
            {
                lastKey.TryGetValue(step.key, out before);
                lastKey[step.key] = step;
            }

            if (before != null && step.frame - before.frame < 2)
            {
                throw new InputScriptException(
                    $"input script '{name}' line {step.line} (\"{step.text}\"): comes less than two frames after line {before.line} (\"{before.text}\"), "
                    + "whose press is let go only in the frame after it");
            }
        }
    }
}
