using System.Collections.Concurrent;
using Tessera.Engine.Core;
using Tessera.Engine.Platform;
using Tmds.DBus.Protocol;

namespace Tessera.Desktop.Platform;

/// <summary>
/// Local notifications on the Linux desktop. The schedule lives in notifications.json in the data
/// folder, so a reminder set at game over survives the game being closed; the running game shows what
/// is due through the desktop's notification daemon (freedesktop <c>Notify</c> on the session bus) and
/// takes shown ones down again on <see cref="Cancel"/>. Whatever fell due while the game was closed is
/// shown by the first <see cref="Update"/> after the daemon answered at start-up, as one notification
/// for the lot.
/// <para>
/// The game calls <see cref="Update"/> once a frame on its main thread; that is the only place the
/// bus's answers change the schedule. Bus calls never block: their answers are queued by the bus
/// threads and taken up by the next <see cref="Update"/>. Without a session bus, with a dead one, or
/// with no daemon on it, every status is <see cref="NotificationStatus.Unavailable"/> (said once in
/// the log) and the schedule is still kept for a later run.
/// </para>
/// </summary>
public sealed class DesktopNotifications : INotificationService, IDisposable
{
    /// <summary>The file's name inside the data folder.</summary>
    public const string FileName = DesktopNotificationsFile.FileName;

    private const string AppName = "Tessera";

    private readonly DesktopNotificationsFile file;
    private readonly List<DesktopNotificationsEntry> entries;
    private readonly HashSet<string> channels = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<Action> answers = new();
    private readonly List<Task> calls = [];
    private readonly List<(uint ServerId, string Server, string Title)> closeWhenConnected = [];
    private readonly NotificationBus? bus;
    private NotificationServer? server;
    private bool unavailable;
    private bool disposed;
    private int nextId;

    /// <summary>Creates the service over <paramref name="folder"/>, on the session bus of this login.</summary>
    public DesktopNotifications(string folder)
        : this(folder, DBusAddress.Session)
    {
    }

    /// <summary>
    /// Creates the service over <paramref name="folder"/>, reading its schedule, and starts connecting to
    /// the bus at <paramref name="busAddress"/> (null: there is none).
    /// </summary>
    internal DesktopNotifications(string folder, string? busAddress)
    {
        file = new DesktopNotificationsFile(folder);
        (entries, nextId) = file.Load();
        if (string.IsNullOrEmpty(busAddress))
        {
            GiveUp("there is no session bus (DBUS_SESSION_BUS_ADDRESS is not set)");
            return;
        }

        try
        {
            bus = new NotificationBus(busAddress);
        }
        catch (Exception e)
        {
            GiveUp($"the session bus address \"{busAddress}\" is not usable: {e.Message}");
            return;
        }

        // The connection's set-up and handshake take tens of milliseconds, which the start-up does
        // not wait for: it runs on a worker, and its answer is taken up by a later Update.
        Track(Task.Run(bus.ConnectAsync), found => () => Found(found), e => () => GiveUp($"no notification daemon answers on the session bus: {e.Message}"));
    }

    /// <summary>The schedule file.</summary>
    public string FilePath => file.FilePath;

    /// <summary>True once it is known that no notification daemon will show anything this run.</summary>
    public bool IsUnavailable => unavailable;

    /// <inheritdoc />
    /// <remarks>
    /// The desktop has no per-application channels for the player to tune, so only the id is kept, to
    /// catch a notification sent on a channel nobody declared.
    /// </remarks>
    public void RegisterChannel(string id, string name, string description) => channels.Add(id);

    /// <inheritdoc />
    /// <remarks>
    /// <paramref name="fireTime"/> may be local or UTC time (an unspecified kind counts as local); it is
    /// shown by the first <see cref="Update"/> at or after it.
    /// </remarks>
    public int Schedule(string title, string text, DateTime fireTime, string channelId)
    {
        if (!channels.Contains(channelId))
        {
            Log.Warn($"notifications: \"{title}\" is scheduled on channel \"{channelId}\", which was never registered");
        }

        var entry = new DesktopNotificationsEntry
        {
            Id = nextId++,
            FireTime = fireTime.ToUniversalTime(),
            Title = title,
            Text = text,
            Channel = channelId,
            State = NotificationState.Scheduled,
        };
        entries.Add(entry);
        Save();
        return entry.Id;
    }

    /// <inheritdoc />
    public NotificationStatus GetStatus(int id)
    {
        if (unavailable)
        {
            return NotificationStatus.Unavailable;
        }

        return Find(id)?.State switch
        {
            NotificationState.Scheduled => NotificationStatus.Scheduled,
            NotificationState.Delivered => NotificationStatus.Delivered,
            _ => NotificationStatus.Unknown,
        };
    }

    /// <inheritdoc />
    public void Cancel(int id)
    {
        if (Find(id) is { State: not NotificationState.Cancelled } entry)
        {
            CancelEntry(entry);
            Save();
        }
    }

    /// <inheritdoc />
    public void CancelAll()
    {
        var live = entries.Where(e => e.State != NotificationState.Cancelled).ToList();
        foreach (var entry in live)
        {
            CancelEntry(entry);
        }

        if (live.Count > 0)
        {
            Save();
        }
    }

    /// <summary>
    /// Takes up the bus's answers that arrived since the last call, then asks the daemon to show every
    /// notification due at <paramref name="utcNow"/>, earliest first, unless <paramref name="gameInFront"/>:
    /// a player looking at the game needs no reminder of it, so what falls due meanwhile waits until
    /// the game is behind another window or minimized. Called by the game each frame on its main
    /// thread, in the background too; it never waits for the bus.
    /// </summary>
    public void Update(DateTime utcNow, bool gameInFront = false)
    {
        if (disposed)
        {
            return;
        }

        while (answers.TryDequeue(out var answer))
        {
            answer();
        }

        if (server is not { } daemon || bus == null || unavailable || gameInFront)
        {
            return;
        }

        var due = entries.Where(e => e.State == NotificationState.Scheduled && !e.Sending && e.FireTime <= utcNow).ToList();
        if (due.Count == 0)
        {
            return;
        }

        // What fell due together (most often while the game was closed) is one notification on the
        // desktop, the latest of them standing for the lot, not a flood of them.
        var latest = due.MaxBy(e => e.FireTime)!;
        foreach (var entry in due)
        {
            entry.Sending = true;
        }

        Track(bus.NotifyAsync(AppName, latest.Title, latest.Text), serverId => () => Shown(due, daemon, serverId), e => () => NotShown(due, latest, e));
    }

    /// <summary>Closes the bus connection; the schedule file already holds every change.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        bus?.Dispose();
    }

    /// <summary>
    /// Completes when every bus call started so far has answered and its answer is queued for the next
    /// <see cref="Update"/>. Tests wait on it instead of on the clock; the game never does.
    /// </summary>
    internal Task WhenAnswered() => Task.WhenAll(calls.ToArray());

    /// <summary>True while some bus call has not been taken up by <see cref="Update"/>.</summary>
    internal bool IsWaitingForBus => calls.Count > 0;

    private DesktopNotificationsEntry? Find(int id) => entries.Find(e => e.Id == id);

    private void CancelEntry(DesktopNotificationsEntry entry)
    {
        entry.State = NotificationState.Cancelled;
        CloseShown(entry);
    }

    // Only the daemon that showed a notification knows its id; after a restart of the daemon the same
    // number may be someone else's notification, so it is left alone. A cancel that comes before the
    // daemon has answered at start-up (a play started on the first frame) closes once it has.
    private void CloseShown(DesktopNotificationsEntry entry)
    {
        if (bus == null || disposed || unavailable || entry.ServerId is not { } serverId || entry.Server is not { } owner)
        {
            return;
        }

        if (server is not { } daemon)
        {
            closeWhenConnected.Add((serverId, owner, entry.Title));
        }
        else if (owner == daemon.Owner)
        {
            Close(serverId, entry.Title);
        }
    }

    private void Close(uint serverId, string title) =>
        Track(bus!.CloseAsync(serverId), () => { }, e => () => Log.Warn($"notifications: the daemon could not close \"{title}\": {e.Message}"));

    private void Found(NotificationServer daemon)
    {
        server = daemon;
        foreach (var (serverId, owner, title) in closeWhenConnected)
        {
            if (owner == daemon.Owner)
            {
                Close(serverId, title);
            }
        }

        closeWhenConnected.Clear();
        int due = entries.Count(e => e.State == NotificationState.Scheduled);
        Log.Info($"notifications: shown by {daemon.Name} {daemon.Version} ({daemon.Vendor}); {due} waiting in {FilePath}");
    }

    private void Shown(List<DesktopNotificationsEntry> lot, NotificationServer daemon, uint serverId)
    {
        foreach (var entry in lot)
        {
            entry.Sending = false;
            entry.ServerId = serverId;
            entry.Server = daemon.Owner;
            if (entry.State == NotificationState.Cancelled)
            {
                // Cancelled while the daemon was putting it up: take it down again.
                CloseShown(entry);
            }
            else
            {
                entry.State = NotificationState.Delivered;
            }
        }

        Save();
    }

    private void NotShown(List<DesktopNotificationsEntry> lot, DesktopNotificationsEntry latest, Exception error)
    {
        foreach (var entry in lot)
        {
            entry.Sending = false;
        }

        GiveUp($"the daemon did not show \"{latest.Title}\" ({error.Message}); it stays scheduled for a later run");
    }

    private void GiveUp(string reason)
    {
        if (unavailable)
        {
            return;
        }

        unavailable = true;
        Log.Warn($"notifications: unavailable, {reason}");
    }

    private void Save() => file.Save(entries, nextId);

    private void Track<T>(Task<T> call, Func<T, Action> onAnswer, Func<Exception, Action> onFault) =>
        Track(call, done => done.IsCompletedSuccessfully ? onAnswer(((Task<T>)done).Result) : onFault(Unwrap(done)));

    private void Track(Task call, Action onAnswer, Func<Exception, Action> onFault) =>
        Track(call, done => done.IsCompletedSuccessfully ? onAnswer : onFault(Unwrap(done)));

    // The continuation runs on a pool thread, never inline on the connection's receive thread that
    // completed the call, and all it does is queue the answer: Update carries it out on the game's thread.
    private void Track(Task call, Func<Task, Action> answer)
    {
        Task? queued = null;
        queued = call.ContinueWith(
            done =>
            {
                var carryOut = answer(done);
                answers.Enqueue(() =>
                {
                    calls.Remove(queued!);
                    carryOut();
                });
            },
            CancellationToken.None,
            TaskContinuationOptions.None,
            TaskScheduler.Default);
        calls.Add(queued);
    }

    private static Exception Unwrap(Task task) =>
        task.Exception is { } aggregate ? aggregate.InnerExceptions.Count == 1 ? aggregate.InnerException! : aggregate : new TaskCanceledException(task);
}
