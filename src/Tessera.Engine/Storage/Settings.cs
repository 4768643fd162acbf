using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Tessera.Engine.Core;

namespace Tessera.Engine.Storage;

/// <summary>
/// The game's key/value store: integers, floats and strings under string keys, kept in one JSON file.
/// A key holds one value of one type; reading it as another type gives that type's default.
/// Changes only mark the store dirty; the host calls <see cref="Flush"/> at the end of every frame and
/// on quit, which writes a temporary file beside the real one and renames it over it, so a crash
/// leaves either the old file or the new one, never half of one. A file that cannot be read is moved
/// aside under a new name and the store starts from defaults; one with values that do not load (of
/// the wrong type, in an unknown section, repeated, text that is not well-formed) loads the rest, and
/// is copied aside before it is first written over, once per run at most. Loading never throws: a
/// file larger than <see cref="MaxFileBytes"/> (more than the game ever writes, and more than the
/// JSON writer could write back) or one that is no ordinary file is set aside like an unreadable one.
/// With <see cref="writesInBackground"/> a flush takes the values on the calling thread and leaves
/// the writing, which waits for the disk, to a worker (the latest values win; a failed write is told
/// and retried at the next flush); <see cref="FlushNow"/>, on quit, waits for it.
/// Not thread-safe otherwise: the game loop owns it.
/// </summary>
public sealed class Settings
{
    /// <summary>The store's file name inside the data folder.</summary>
    public const string DefaultFileName = "settings.json";

    private const string IntsSection = "ints";
    private const string FloatsSection = "floats";
    private const string StringsSection = "strings";
    private const string CorruptMarker = ".corrupt-";
    private const string SkippedMarker = ".skipped-";

    /// <summary>The largest file the store reads: a game's settings are a few kilobytes.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Player names and texts in Persian stay readable in the file rather than \u-escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private string? path;
    private bool writeFailing;

    // The worker's side: the values waiting to be written, the write under way, and how the last one went.
    private readonly Lock writeLock = new();
    private byte[]? pendingBytes;
    private Task? writer;
    private Exception? backgroundFailure;
    private bool backgroundWrote;

    // Set when the file held values that did not load: the first write keeps a copy of it first.
    private string? skippedOnLoad;

    // The name of that copy, chosen once: a copy that fails (a full disk) is retried under it, so a
    // run never leaves more than one.
    private string? skippedCopy;

    /// <summary>Creates a store that lives in memory only; saving just clears the dirty flag.</summary>
    public Settings()
    {
    }

    /// <summary>Creates a store backed by <paramref name="path"/>, loading what the file holds.</summary>
    public Settings(string? path)
    {
        if (path == null)
        {
            return;
        }

        this.path = Path.GetFullPath(path);
        Load();
    }

    /// <summary>
    /// The file behind the store, or null when it lives in memory only (also when its file could neither
    /// be read nor moved aside, so that it is never written over).
    /// </summary>
    public string? FilePath => path;

    /// <summary>True when a change has not yet been written to the file.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>True when <paramref name="key"/> holds a value of any type.</summary>
    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when it holds none.</summary>
    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var value) ? value : defaultValue;

    /// <summary>The float under <paramref name="key"/>, or <paramref name="defaultValue"/> when it holds none.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        floats.TryGetValue(key, out var value) ? value : defaultValue;

    /// <summary>The string under <paramref name="key"/>, or <paramref name="defaultValue"/> when it holds none.</summary>
    public string GetString(string key, string defaultValue = "") =>
        strings.TryGetValue(key, out var value) ? value : defaultValue;

    /// <summary>Stores an integer under <paramref name="key"/>, replacing a value of any type.</summary>
    public void SetInt(string key, int value) => Set(ints, key, value, (a, b) => a == b);

    /// <summary>Stores a float under <paramref name="key"/>, replacing a value of any type.</summary>
    public void SetFloat(string key, float value) =>
        Set(floats, key, value, (a, b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b));

    /// <summary>Stores a string under <paramref name="key"/>, replacing a value of any type.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(strings, key, value, string.Equals);
    }

    // Writing the value a key already holds leaves the store clean, so a menu that re-applies
    // its settings every frame costs no disk writes.
    private void Set<T>(Dictionary<string, T> section, string key, T value, Func<T, T, bool> same)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (section.TryGetValue(key, out var old) && same(old, value))
        {
            return;
        }

        ints.Remove(key);
        floats.Remove(key);
        strings.Remove(key);
        section[key] = value;
        IsDirty = true;
    }

    /// <summary>Removes <paramref name="key"/> and its value, whatever its type.</summary>
    public void DeleteKey(string key)
    {
        if (ints.Remove(key) | floats.Remove(key) | strings.Remove(key))
        {
            IsDirty = true;
        }
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        if (ints.Count + floats.Count + strings.Count == 0)
        {
            return;
        }

        ints.Clear();
        floats.Clear();
        strings.Clear();
        IsDirty = true;
    }

    /// <summary>
    /// Whether <see cref="Flush"/> leaves the file's writing to a worker, so that a frame never
    /// waits for the disk (the window's game sets it; a store is written at once otherwise).
    /// </summary>
    public bool writesInBackground { get; set; }

    /// <summary>
    /// Writes the file when a change is waiting (on a worker with <see cref="writesInBackground"/>);
    /// otherwise does nothing. Called by the host each frame.
    /// </summary>
    public void Flush()
    {
        TakeBackgroundOutcome();
        if (!IsDirty)
        {
            return;
        }

        if (!writesInBackground || path == null)
        {
            Save();
            return;
        }

        if (TrySerialize(out var bytes))
        {
            IsDirty = false;
            lock (writeLock)
            {
                pendingBytes = bytes;
                writer ??= Task.Run(WritePending);
            }
        }
    }

    /// <summary>Waits for a write under way on the worker, then writes any change still waiting: the flush on quit.</summary>
    public void FlushNow()
    {
        WaitForWrites();
        TakeBackgroundOutcome();
        if (IsDirty)
        {
            Save();
        }
    }

    /// <summary>
    /// Writes every value to the file now. Returns false when the write failed; the store then stays
    /// dirty so the next <see cref="Flush"/> tries again, and the failure is logged once until a write succeeds.
    /// </summary>
    public bool Save()
    {
        if (path == null)
        {
            IsDirty = false;
            return true;
        }

        // A write still under way on the worker would otherwise land after this one.
        WaitForWrites();
        if (!TrySerialize(out var bytes))
        {
            return false;
        }

        try
        {
            SafeFile.Write(path, stream => stream.Write(bytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WriteFailed(e);
            return false;
        }

        Written();
        IsDirty = false;
        return true;
    }

    // The values as the file holds them, after keeping a copy of a file with values that did not load.
    private bool TrySerialize(out byte[] bytes)
    {
        try
        {
            bytes = Serialize();
            KeepWhatWasSkipped();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            // The JSON writer refuses text it cannot encode; like a full disk, that keeps the values
            // in memory rather than ending the game.
            WriteFailed(e);
            bytes = [];
            return false;
        }
    }

    private void WriteFailed(Exception e)
    {
        if (!writeFailing)
        {
            writeFailing = true;
            Log.Error($"settings: could not write {path}; keeping the changes in memory and retrying", e);
        }
    }

    private void Written()
    {
        if (writeFailing)
        {
            writeFailing = false;
            Log.Info($"settings: {path} written again");
        }
    }

    // On the worker: writes the latest values waiting until none are left.
    private void WritePending()
    {
        while (true)
        {
            byte[]? bytes;
            lock (writeLock)
            {
                bytes = pendingBytes;
                pendingBytes = null;
                if (bytes == null)
                {
                    writer = null;
                    return;
                }
            }

            try
            {
                SafeFile.Write(path!, stream => stream.Write(bytes));
                lock (writeLock)
                {
                    backgroundFailure = null;
                    backgroundWrote = true;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                lock (writeLock)
                {
                    backgroundFailure = e;
                }
            }
        }
    }

    private void WaitForWrites()
    {
        Task? running;
        lock (writeLock)
        {
            running = writer;
        }

        running?.GetAwaiter().GetResult();
    }

    // On the game's thread: how the worker's writes went is told here, and a failed one is due again.
    private void TakeBackgroundOutcome()
    {
        Exception? failure;
        bool wrote;
        lock (writeLock)
        {
            failure = backgroundFailure;
            wrote = backgroundWrote;
            backgroundFailure = null;
            backgroundWrote = false;
        }

        if (failure != null)
        {
            IsDirty = true;
            WriteFailed(failure);
        }
        else if (wrote)
        {
            Written();
        }
    }

    // The values the load skipped are the player's too: before the file they are in is written
    // over, a copy of it is kept beside it.
    private void KeepWhatWasSkipped()
    {
        if (skippedOnLoad == null || !File.Exists(path))
        {
            skippedOnLoad = null;
            return;
        }

        skippedCopy ??= SafeFile.AsideName(path, SkippedMarker);
        SafeFile.CopyTo(path, skippedCopy);
        Log.Warn($"settings: {path} held {skippedOnLoad} that did not load; kept a copy as {skippedCopy} before writing over it");
        skippedOnLoad = null;
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteStartObject(IntsSection);
            foreach (var key in SortedKeys(ints))
            {
                writer.WriteNumber(key, ints[key]);
            }

            writer.WriteEndObject();
            writer.WriteStartObject(FloatsSection);
            foreach (var key in SortedKeys(floats))
            {
                WriteFloat(writer, key, floats[key]);
            }

            writer.WriteEndObject();
            writer.WriteStartObject(StringsSection);
            foreach (var key in SortedKeys(strings))
            {
                writer.WriteString(key, strings[key]);
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        return buffer.ToArray();
    }

    // Sorted so the file reads the same from one save to the next.
    private static IEnumerable<string> SortedKeys<T>(Dictionary<string, T> section) =>
        section.Keys.Order(StringComparer.Ordinal);

    private static void WriteFloat(Utf8JsonWriter writer, string key, float value)
    {
        if (float.IsFinite(value))
        {
            // Shortest text that parses back to the same bits, so a float survives any number of restarts.
            writer.WritePropertyName(key);
            writer.WriteRawValue(value.ToString("R", CultureInfo.InvariantCulture));
        }
        else
        {
            // JSON has no NaN or infinity; they go as the names float.Parse reads back.
            writer.WriteString(key, value.ToString(CultureInfo.InvariantCulture));
        }
    }

    private void Load()
    {
        string file = path!;
        try
        {
            SafeFile.RemoveLeftoverTemps(file);
            if (!File.Exists(file) && !Directory.Exists(file))
            {
                return;
            }

            using var document = JsonDocument.Parse(WithoutByteOrderMark(SafeFile.ReadAll(file, MaxFileBytes)));
            var root = document.RootElement;
            string? shapeFault = ShapeFault(root);
            if (shapeFault != null)
            {
                SetAside(file, shapeFault);
                return;
            }

            foreach (var section in root.EnumerateObject())
            {
                LoadSection(file, section);
            }
        }
        catch (FileTooLargeException e)
        {
            Clear();
            SetAside(file, $"it holds {e.Length:N0} bytes, more than the {e.Limit:N0} a settings file of the game ever reaches");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever the file holds, the game starts: from defaults, the file kept for the player.
            Clear();
            SetAside(file, e.Message);
        }
    }

    private void Clear()
    {
        ints.Clear();
        floats.Clear();
        strings.Clear();
        skippedOnLoad = null;
    }

    // Editors on some systems put a byte order mark before the JSON of a hand-edited file.
    private static ReadOnlyMemory<byte> WithoutByteOrderMark(byte[] bytes) =>
        bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes.AsMemory(3) : bytes;

    private static string? ShapeFault(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            return $"the top level is {root.ValueKind}, not an object";
        }

        foreach (var section in root.EnumerateObject())
        {
            if (section.Value.ValueKind != JsonValueKind.Object && IsKnownSection(section.Name))
            {
                return $"\"{section.Name}\" is {section.Value.ValueKind}, not an object";
            }
        }

        return null;
    }

    private static bool IsKnownSection(string name) => name is IntsSection or FloatsSection or StringsSection;

    private void LoadSection(string file, JsonProperty section)
    {
        if (!IsKnownSection(section.Name))
        {
            Log.Warn($"settings: {file} has an unknown section \"{section.Name}\"; it is ignored and will not be written back");
            Skipped($"the section \"{section.Name}\"");
            return;
        }

        int index = 0;
        foreach (var entry in section.Value.EnumerateObject())
        {
            index++;
            if (!TryReadName(entry, out string name))
            {
                Log.Warn($"settings: {file} has a key in \"{section.Name}\" (entry {index}) that is not well-formed text; skipped");
                Skipped($"entry {index} of \"{section.Name}\"");
                continue;
            }

            if (HasKey(name))
            {
                Log.Warn($"settings: {file} holds \"{name}\" twice; keeping the first");
                Skipped($"a second \"{name}\"");
                continue;
            }

            if (entry.Value.ValueKind == JsonValueKind.String && !TryReadText(entry.Value, out _))
            {
                Log.Warn($"settings: {file} has \"{section.Name}\".\"{name}\" = {Shown(entry.Value)}, which is not well-formed text; skipped");
                Skipped($"\"{section.Name}\".\"{name}\"");
            }
            else if (!TryLoadEntry(section.Name, name, entry.Value))
            {
                Log.Warn($"settings: {file} has \"{section.Name}\".\"{name}\" = {Shown(entry.Value)}, which is not of that type; skipped");
                Skipped($"\"{section.Name}\".\"{name}\"");
            }
        }
    }

    // A key or a text may hold an escape the runtime cannot turn into text (a lone "\ud800"), or
    // invalid UTF-8; either is skipped, as a value of the wrong type is, and never written back.
    private static bool TryReadName(JsonProperty entry, out string name)
    {
        try
        {
            name = entry.Name;
            return IsWellFormed(name);
        }
        catch (InvalidOperationException)
        {
            name = string.Empty;
            return false;
        }
    }

    private static bool TryReadText(JsonElement value, out string text)
    {
        try
        {
            text = value.GetString()!;
            return IsWellFormed(text);
        }
        catch (InvalidOperationException)
        {
            text = string.Empty;
            return false;
        }
    }

    private static bool IsWellFormed(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                return false;
            }
        }

        return true;
    }

    // The value as the file has it, cut short: a log line names it, it does not repeat a huge one.
    private static string Shown(JsonElement value)
    {
        const int MaxShown = 80;

        // From the bytes: the runtime's own text of a value refuses invalid UTF-8.
        var bytes = JsonMarshal.GetRawUtf8Value(value);
        string raw = Encoding.UTF8.GetString(bytes[..Math.Min(bytes.Length, MaxShown * 4)]);
        return raw.Length <= MaxShown ? raw : string.Concat(raw.AsSpan(0, MaxShown), "…");
    }

    private void Skipped(string what) => skippedOnLoad = skippedOnLoad == null ? what : skippedOnLoad + ", " + what;

    private bool TryLoadEntry(string section, string key, JsonElement value)
    {
        switch (section)
        {
            case IntsSection when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i):
                ints[key] = i;
                return true;
            case FloatsSection when TryReadFloat(value, out float f):
                floats[key] = f;
                return true;
            case StringsSection when value.ValueKind == JsonValueKind.String && TryReadText(value, out string text):
                strings[key] = text;
                return true;
            default:
                return false;
        }
    }

    private static bool TryReadFloat(JsonElement value, out float result)
    {
        result = 0f;
        return value.ValueKind switch
        {
            JsonValueKind.Number => float.TryParse(value.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out result)
                && float.IsFinite(result),
            JsonValueKind.String => TryReadText(value, out string text) && text is "NaN" or "Infinity" or "-Infinity"
                && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out result),
            _ => false,
        };
    }

    // The unreadable file is the player's progress; it is kept for them (or for us) to recover,
    // and the game goes on from defaults.
    private void SetAside(string file, string reason)
    {
        string aside;
        try
        {
            aside = SafeFile.MoveAside(file, CorruptMarker);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            path = null;
            Log.Error($"settings: cannot read {file} ({reason}) and cannot move it aside; "
                + "starting from defaults, leaving the file alone and saving nothing this run", e);
            return;
        }

        Log.Error($"settings: cannot read {file} ({reason}); kept it as {aside} and starting from defaults");
    }
}
