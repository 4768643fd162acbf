using System.Globalization;
using Tessera.Engine.Core;
using Tessera.Engine.Storage;

namespace Tessera.Game;

/// <summary>
/// The replays in the data folder's <c>replays/</c>: every play is saved there when it ends (written
/// atomically, owner-only), and after each save the folder keeps the newest <see cref="Keep"/> plays
/// and every level's best one (most points; of equal points the earliest). Files it cannot read are
/// left alone, never deleted. A save and a listing of the same folder may come from two threads (the
/// game saves on a worker): they take turns.
/// </summary>
public sealed class ReplayLibrary
{
    // One for all libraries: they are of one data folder, and a save is rare.
    private static readonly Lock FolderLock = new();

    /// <summary>The folder's name inside the data folder.</summary>
    public const string FolderName = "replays";

    /// <summary>How many of the newest plays are kept, beside each level's best.</summary>
    public const int Keep = 50;

    /// <summary>A library in <paramref name="folder"/> (created when the first replay is saved).</summary>
    public ReplayLibrary(string folder)
    {
        this.folder = folder;
    }

    /// <summary>Where the replays are.</summary>
    public string folder { get; }

    /// <summary>The library of the data folder that <paramref name="settings"/> are stored in; null for settings kept in memory.</summary>
    public static ReplayLibrary? Of(Settings settings) =>
        settings.FilePath is { } file ? new ReplayLibrary(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(file))!, FolderName)) : null;

    /// <summary>Saves <paramref name="replay"/> under a new name and prunes the folder; returns the file's path.</summary>
    /// <exception cref="IOException">The file could not be written (the folder is left as it was).</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public string Save(Replay replay)
    {
        lock (FolderLock)
        {
            return SaveAndPrune(replay);
        }
    }

    private string SaveAndPrune(Replay replay)
    {
        string stem = $"level-{replay.level + 1}-{replay.recordedAt.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}";
        string path = Path.Combine(folder, stem + ReplayFormat.Extension);
        for (int n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(folder, $"{stem}-{n}{ReplayFormat.Extension}");
        }

        byte[] bytes = ReplayFormat.Write(replay);
        SafeFile.Write(path, stream => stream.Write(bytes));
        PruneFiles();
        return path;
    }

    /// <summary>The readable replays, newest first.</summary>
    public List<(string path, Replay replay)> List()
    {
        lock (FolderLock)
        {
            return ListFiles();
        }
    }

    private List<(string path, Replay replay)> ListFiles()
    {
        var found = new List<(string path, Replay replay)>();
        if (!Directory.Exists(folder))
        {
            return found;
        }

        foreach (var path in Directory.EnumerateFiles(folder, "*" + ReplayFormat.Extension))
        {
            try
            {
                found.Add((path, ReplayFormat.Load(path)));
            }
            catch (ReplayException e)
            {
                Log.Warn($"replays: {e.Message}");
            }
        }

        found.Sort((a, b) => b.replay.recordedAt.CompareTo(a.replay.recordedAt) is int c && c != 0 ? c : string.CompareOrdinal(b.path, a.path));
        return found;
    }

    /// <summary>The file of the best play of <paramref name="level"/>, or null when none is kept.</summary>
    public string? Best(int level) => BestOf(List(), level)?.path;

    /// <summary>Deletes every replay that is neither among the newest <see cref="Keep"/> nor a level's best.</summary>
    public void Prune()
    {
        lock (FolderLock)
        {
            PruneFiles();
        }
    }

    private void PruneFiles()
    {
        var all = ListFiles();
        var keep = new HashSet<string>(all.Take(Keep).Select(r => r.path), StringComparer.Ordinal);
        foreach (int level in all.Select(r => r.replay.level).Distinct())
        {
            keep.Add(BestOf(all, level)!.Value.path);
        }

        foreach (var (path, _) in all)
        {
            if (keep.Contains(path))
            {
                continue;
            }

            try
            {
                File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"replays: could not delete {path}: {e.Message}");
            }
        }
    }

    private static (string path, Replay replay)? BestOf(List<(string path, Replay replay)> all, int level)
    {
        (string path, Replay replay)? best = null;

        // Newest first, so of equal points the last one met is the earliest.
        foreach (var entry in all)
        {
            if (entry.replay.level == level && (best == null || entry.replay.points >= best.Value.replay.points))
            {
                best = entry;
            }
        }

        return best;
    }
}
