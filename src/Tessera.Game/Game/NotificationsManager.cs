using Tessera.Engine.Hosting;
using Tessera.Engine.Core;
using Tessera.Engine.Platform;

namespace Tessera.Game;

/// <summary>
/// The game's local notifications: one channel, and the "hearts are full" notification scheduled at
/// game over and cancelled by every hearts fill. At most one hearts notification is pending; its id
/// lives in the stored settings so a later run can still cancel it.
/// </summary>
public class NotificationsManager : Component
{
    /// <summary>The manager of the game scene; set when it is created.</summary>
    public static NotificationsManager? instance
    {
        get => InstanceOfHost.Value;
        set => InstanceOfHost.Value = value;
    }

    private static readonly HostLocal<NotificationsManager?> InstanceOfHost = new(() => null);

    /// <summary>Id of the game's notification channel.</summary>
    public string gameChannelId = "game_default";

    /// <summary>The channel's name as the system's notification settings show it.</summary>
    public string gameChannelName = "Game";

    /// <summary>The channel's description as the system's notification settings show it.</summary>
    public string gameChannelDescription = "Things like 'Your battery is full' or other Offline stuff";

    /// <summary>Stored key of the id of the last scheduled hearts notification.</summary>
    public string heartsIdKey = "hearts_notification_id_key";

    /// <summary>Title of the hearts notification.</summary>
    public string heartsNotificationTitle = "Hearts";

    /// <summary>Text of the hearts notification.</summary>
    public string heartsNotificationBody = "You have received hearts";

    /// <summary>The device's local clock, from which fire times are reckoned; tests put their own here.</summary>
    public Func<DateTime> localClock = () => DateTime.Now;

    /// <summary>When created: becomes the <see cref="instance"/>.</summary>
    public override void Awake()
    {
        instance = this;
    }

    /// <summary>Before the first frame: registers the game's channel.</summary>
    public override void Start()
    {
        host.Platform.notifications.RegisterChannel(gameChannelId, gameChannelName, gameChannelDescription);
    }

    /// <summary>When destroyed: stops being the <see cref="instance"/>, so no static call reaches a dead scene.</summary>
    public override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>
    /// Replaces the pending hearts notification with one that fires <paramref name="leftTime"/>
    /// seconds from now on the local clock. Does nothing without a manager in the game.
    /// </summary>
    public static void SetupHearts(int leftTime)
    {
        if (instance is not { } manager)
        {
            return;
        }

        CancelHearts();
        var service = manager.host.Platform.notifications;
        int id = service.Schedule(
            manager.heartsNotificationTitle,
            manager.heartsNotificationBody,
            manager.localClock().AddSeconds(leftTime),
            manager.gameChannelId);
        manager.host.Settings.SetInt(manager.heartsIdKey, id);
    }

    /// <summary>
    /// Cancels the hearts notification whose id is stored, whether still pending or already shown;
    /// an id the service does not know is left alone. Does nothing without a manager in the game.
    /// </summary>
    public static void CancelHearts()
    {
        if (instance is not { } manager)
        {
            return;
        }

        var service = manager.host.Platform.notifications;
        int id = manager.host.Settings.GetInt(manager.heartsIdKey);
        if (service.GetStatus(id) != NotificationStatus.Unknown)
        {
            service.Cancel(id);
        }
    }
}
