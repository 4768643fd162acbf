/*
 * Turns a Replay into the bytes of its file and back. Write builds the text, hashes it and appends
 * the checksum line. Load limits the size, turns file errors into ReplayException and hands the
 * bytes to Read, which checks the first line, then the checksum, then the encoding, and only then
 * lets Parse look at fields, so altered bytes are reported as damage before a value is
 * interpreted. Writer and parser must change together: Parse refuses a field name it does not
 * know.
 */
using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Tessera.Engine.Core;

namespace Tessera.Game;

/// <summary>
/// The replay file: UTF-8 text, one field a line ("name value..."), numbers in invariant form and
/// floats written so they read back to the same bits, the inputs one a line, and last a line with
/// the SHA-256 of every byte before it. A file whose checksum does not match (one byte changed
/// anywhere), which is not a replay, or which a newer game wrote is refused with a message naming it.
/// </summary>
public static class ReplayFormat
{
    /// <summary>The first line of every replay file.</summary>
    public const string Magic = "tessera replay";

    /// <summary>The name ending of replay files.</summary>
    public const string Extension = ".replay";

    /// <summary>Files beyond this size are not read: a replay of the longest play is a few kilobytes.</summary>
    public const int MaxBytes = 4 << 20;

    /// <summary>
    /// The space at the end counts: Read cuts off exactly this length and compares the rest with
    /// the hash.
    /// </summary>
    private const string ChecksumField = "checksum ";

    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>The version of the running game, as written into its replays.</summary>
    public static string CurrentGameVersion { get; } =
        typeof(ReplayFormat).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(ReplayFormat).Assembly.GetName().Version?.ToString() ?? "0";

    /// <summary>The file's bytes for <paramref name="replay"/>.</summary>
    public static byte[] Write(Replay replay)
    {
        var text = new StringBuilder();
        // Puts one space before each value and ends the line with a newline. Parse splits on both,
        // so a value must contain neither.
        void Line(string name, params object[] values)
        {
            text.Append(name);
            foreach (var value in values)
            {
                // Float and double are matched before IFormattable, which they also implement, to
                // get the round-trip form. Bool does not implement it and would come out as
                // "True", which Parse does not take for "1". Frame 12 with a build at 0.5, 0.25
                // becomes "input 12 build 0.5 0.25".
                text.Append(' ').Append(value switch
                {
                    float f => f.ToString("R", Invariant),
                    double d => d.ToString("R", Invariant),
                    bool b => b ? "1" : "0",
                    IFormattable n => n.ToString(null, Invariant),
                    _ => value.ToString(),
                });
            }

            text.Append('\n');
        }

        text.Append(Magic).Append('\n');
        Line("format", Replay.FormatVersion);
        Line("game", replay.gameVersion);
        Line("level", replay.level);
        Line("furthest", replay.furthest);
        Line("seed", replay.seed);
        Line("energy", replay.energy);
        Line("clock", replay.clock.time, replay.clock.fixedAccumulator);
        // Formatted here because a DateTime passed to Line would get the general format, which has
        // a space in it. Precision below a millisecond is dropped.
        Line("recorded", replay.recordedAt.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", Invariant));
        // Written in list order; Parse refuses a frame lower than the one before it, so the list
        // must already be sorted by frame.
        foreach (var input in replay.inputs)
        {
            if (input.kind == ReplayInputKind.Build)
            {
                Line("input", input.frame, KindName(input.kind), input.x, input.y);
            }
            else
            {
                Line("input", input.frame, KindName(input.kind));
            }
        }

        // Parse reads these by position, 1 to 7, so their order is part of the format.
        Line("result", replay.finished ? "finished" : "over", replay.points, replay.seconds, replay.frames, replay.builds, replay.bestBuild, replay.revives);
        byte[] body = Encoding.UTF8.GetBytes(text.ToString());
        // The hash covers the body with its last newline. It is lower-case because Read compares
        // it character by character.
        byte[] tail = Encoding.UTF8.GetBytes(ChecksumField + Convert.ToHexStringLower(SHA256.HashData(body)) + "\n");
        return [.. body, .. tail];
    }

    /// <summary>Reads the replay file at <paramref name="path"/>.</summary>
    /// <exception cref="ReplayException">The file is missing, unreadable, too large, damaged, not a replay or too new.</exception>
    public static Replay Load(string path)
    {
        byte[] bytes;
        try
        {
            // The length is checked before reading, so an oversized file never gets into memory. A
            // missing file passes this test and fails in ReadAllBytes, whose exception is an
            // IOException and is wrapped below.
            var info = new FileInfo(path);
            if (info.Exists && info.Length > MaxBytes)
            {
                throw new ReplayException($"{path} is not a replay: it is {info.Length} bytes long, far more than any replay.");
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayException($"{path} cannot be read: {e.Message}", e);
        }

        return Read(bytes, path);
    }

    /// <summary>Reads a replay from its file's <paramref name="bytes"/>; <paramref name="name"/> names it in messages.</summary>
    /// <exception cref="ReplayException">The bytes are damaged, not a replay or too new.</exception>
    public static Replay Read(byte[] bytes, string name)
    {
        byte[] magic = Encoding.UTF8.GetBytes(Magic + "\n");
        // Tested before the checksum, so a foreign file is called "not a replay" and not
        // "damaged".
        if (!bytes.AsSpan().StartsWith(magic))
        {
            throw new ReplayException($"{name} is not a replay of this game.");
        }

        // The checksum line is the last one; everything before it is what it sums.
        int end = bytes.Length > 0 && bytes[^1] == (byte)'\n' ? bytes.Length - 1 : bytes.Length;
        // For "A\nB\n" end is 3, the newline found is at 1 and start is 2, so the last line is
        // "B". With no earlier newline, -1 + 1 gives 0.
        int start = bytes.AsSpan(0, end).LastIndexOf((byte)'\n') + 1;
        string last = Encoding.UTF8.GetString(bytes, start, end - start);
        string expected = Convert.ToHexStringLower(SHA256.HashData(bytes.AsSpan(0, start)));
        // The prefix test comes first because the slice after it needs that length. Losing only
        // the final newline leaves the hash valid, hence the separate test of end.
        if (!last.StartsWith(ChecksumField, StringComparison.Ordinal) || last[ChecksumField.Length..] != expected || end != bytes.Length - 1)
        {
            throw new ReplayException($"{name} is damaged: its checksum does not match what it holds, so it was changed or cut short after it was written.");
        }

        string body;
        try
        {
            // Strict decoding throws on invalid bytes, where Encoding.UTF8 would silently put
            // replacement characters. Stopping at start keeps the checksum line away from Parse,
            // which would refuse it as unknown.
            body = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes, 0, start);
        }
        catch (DecoderFallbackException e)
        {
            throw new ReplayException($"{name} is damaged: it is not text.", e);
        }

        return Parse(body.Split('\n', StringSplitOptions.RemoveEmptyEntries), name);
    }

    /// <summary>
    /// Starts at index 1 because Read has already checked the first line. Fields are found by name;
    /// only format and result are required, and any other that is absent keeps the default of
    /// Replay, such as furthest being true.
    /// </summary>
    private static Replay Parse(string[] lines, string name)
    {
        var replay = new Replay();
        bool sawResult = false;
        int format = 0;
        for (int n = 1; n < lines.Length; n++)
        {
            string[] f = lines[n].Split(' ');
            // Throws a ReplayException, which passes the two catch blocks below unchanged. Surplus
            // values are ignored.
            string Field(int i) => i < f.Length ? f[i] : throw Damaged(name, n, $"'{f[0]}' lacks a value");
            try
            {
                switch (f[0])
                {
                    case "format":
                        format = Int(Field(1));
                        // Refused at once, so that fields only a newer format has are not reported
                        // as damage first.
                        if (format > Replay.FormatVersion)
                        {
                            throw new ReplayException($"{name} was written by a newer version of the game (replay format {format}; this one reads format {Replay.FormatVersion}).");
                        }

                        break;
                    case "game":
                        replay.gameVersion = Field(1);
                        break;
                    case "level":
                        replay.level = Int(Field(1));
                        break;
                    case "furthest":
                        replay.furthest = Field(1) == "1";
                        break;
                    case "seed":
                        replay.seed = Int(Field(1));
                        break;
                    case "energy":
                        // Parsing accepts NaN and infinity; the range check after the loop turns
                        // them away.
                        replay.energy = float.Parse(Field(1), Invariant);
                        break;
                    case "clock":
                        replay.clock = new ClockPhase(double.Parse(Field(1), Invariant), double.Parse(Field(2), Invariant));
                        break;
                    case "recorded":
                        // Both styles together keep the time in UTC; without them it would be
                        // converted to local time.
                        replay.recordedAt = DateTime.Parse(Field(1), Invariant, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
                        break;
                    case "input":
                        var input = ParseInput(f, name, n);
                        // Equal frames pass, as several inputs can fall in one frame: 10, 10, 12
                        // is accepted, 10, 9 is not. ReplayDriver walks the list with a single
                        // index and relies on this order.
                        if (replay.inputs.Count > 0 && input.frame < replay.inputs[^1].frame)
                        {
                            throw Damaged(name, n, "the inputs are out of order");
                        }

                        replay.inputs.Add(input);
                        break;
                    case "result":
                        replay.finished = Field(1) == "finished";
                        replay.points = Int(Field(2));
                        replay.seconds = float.Parse(Field(3), Invariant);
                        replay.frames = Int(Field(4));
                        replay.builds = Int(Field(5));
                        replay.bestBuild = Int(Field(6));
                        replay.revives = Int(Field(7));
                        sawResult = true;
                        break;
                    default:
                        throw Damaged(name, n, $"'{f[0]}' is not a field of a replay");
                }
            }
            catch (FormatException)
            {
                // Wrapped because ReplayLibrary skips a bad file only on a ReplayException;
                // another type would end its whole listing.
                throw Damaged(name, n, "a value is not a number");
            }
            catch (OverflowException)
            {
                // Reached by an integer beyond 32 bits, such as 3000000000.
                throw Damaged(name, n, "a value is out of range");
            }
        }

        // A format still at 0 means no such line set it. If both lines are absent, the message
        // names the format.
        if (format == 0 || !sawResult)
        {
            throw new ReplayException($"{name} is damaged: it has no {(format == 0 ? "format" : "result")} line.");
        }

        // A file made by hand with a fresh checksum still must not start the game from nonsense.
        if (!float.IsFinite(replay.energy) || !double.IsFinite(replay.clock.time) || replay.clock.time < 0
            || !double.IsFinite(replay.clock.fixedAccumulator) || replay.clock.fixedAccumulator is < 0 or >= 1
            || replay.frames < 0 || replay.inputs.Any(i => !float.IsFinite(i.x) || !float.IsFinite(i.y)))
        {
            // The clock's accumulator must be at least 0 and below 1: 0.99 passes, 1 ends here.
            throw new ReplayException($"{name} is damaged: it holds a starting value or an input out of range.");
        }

        return replay;
    }

    private static ReplayInput ParseInput(string[] f, string name, int n)
    {
        if (f.Length < 3)
        {
            throw Damaged(name, n, "an input needs its frame and its kind");
        }

        int frame = Int(f[1]);
        // These words must equal what KindName writes, so a new or renamed kind needs its arm
        // changed here too.
        var kind = f[2] switch
        {
            "build" => ReplayInputKind.Build,
            "revive" => ReplayInputKind.Revive,
            "hurry" => ReplayInputKind.Hurry,
            "pause" => ReplayInputKind.Pause,
            "resume" => ReplayInputKind.Resume,
            "quit" => ReplayInputKind.Quit,
            _ => throw Damaged(name, n, $"'{f[2]}' is not an input"),
        };
        // The order check in Parse cannot catch this for the first input, which has none before
        // it.
        if (frame < 0)
        {
            throw Damaged(name, n, "an input's frame is negative");
        }

        // A build without both coordinates gets 0, 0, the bottom left of the view.
        return kind == ReplayInputKind.Build && f.Length >= 5
            ? new ReplayInput(frame, kind, float.Parse(f[3], Invariant), float.Parse(f[4], Invariant))
            : new ReplayInput(frame, kind);
    }

    private static string KindName(ReplayInputKind kind) => kind.ToString().ToLowerInvariant();

    /// <summary>
    /// Allows a sign but no blanks or thousands separators: "-5" reads, "1,000" throws a
    /// FormatException that Parse translates.
    /// </summary>
    private static int Int(string value) => int.Parse(value, NumberStyles.AllowLeadingSign, Invariant);

    private static ReplayException Damaged(string name, int line, string what) => new($"{name} is damaged: line {line + 1}: {what}.");
}
