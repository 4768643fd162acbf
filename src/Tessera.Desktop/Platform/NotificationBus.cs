using Tmds.DBus.Protocol;

namespace Tessera.Desktop.Platform;

/// <summary>What the notification daemon said about itself, and which bus connection it answers on.</summary>
/// <param name="Owner">The daemon's unique bus name (":1.4"); its notification ids mean nothing to any other.</param>
/// <param name="Name">The daemon's product name.</param>
/// <param name="Vendor">Who makes it.</param>
/// <param name="Version">Its version.</param>
internal readonly record struct NotificationServer(string Owner, string Name, string Vendor, string Version);

/// <summary>
/// The three calls the game makes on the freedesktop notification service of the session bus. Every
/// call returns a task and nothing here waits for a reply, so no caller can stall on the bus, least
/// of all the connection's own receive thread, which completes these tasks.
/// </summary>
internal sealed class NotificationBus : IDisposable
{
    private const string Service = "org.freedesktop.Notifications";
    private const string ObjectPath = "/org/freedesktop/Notifications";
    private const string Interface = "org.freedesktop.Notifications";

    private readonly DBusConnection connection;

    /// <summary>Prepares a connection to the bus at <paramref name="address"/>; nothing is sent yet.</summary>
    public NotificationBus(string address)
    {
        connection = new DBusConnection(address);
    }

    /// <summary>
    /// Connects and asks for the daemon's server information. Faults when the bus cannot be reached or
    /// nothing on it serves notifications (the bus answers with an error when it cannot start one).
    /// </summary>
    public async Task<NotificationServer> ConnectAsync()
    {
        await connection.ConnectAsync().ConfigureAwait(false);
        return await connection.CallMethodAsync(ServerInformationCall(), ReadServerInformation, null).ConfigureAwait(false);
    }

    /// <summary>Shows a notification now; the task gives the daemon's id for it.</summary>
    public Task<uint> NotifyAsync(string appName, string title, string body) =>
        connection.CallMethodAsync(NotifyCall(appName, title, body), static (message, _) => message.GetBodyReader().ReadUInt32(), null);

    /// <summary>Takes a shown notification off the screen.</summary>
    public Task CloseAsync(uint serverId) => connection.CallMethodAsync(CloseCall(serverId));

    /// <summary>Closes the connection; calls still waiting fault.</summary>
    public void Dispose() => connection.Dispose();

    private static NotificationServer ReadServerInformation(Message message, object? state)
    {
        var reader = message.GetBodyReader();
        string name = reader.ReadString();
        string vendor = reader.ReadString();
        string version = reader.ReadString();
        return new NotificationServer(message.SenderAsString ?? "", name, vendor, version);
    }

    private MessageBuffer ServerInformationCall()
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Interface, member: "GetServerInformation");
        return writer.CreateMessage();
    }

    private MessageBuffer NotifyCall(string appName, string title, string body)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Interface, member: "Notify", signature: "susssasa{sv}i");
        writer.WriteString(appName);

        // Replaces no earlier notification, no icon, no actions, no hints, and the daemon's own timeout (-1):
        // what the player sees beyond the two texts is the desktop's choice.
        writer.WriteUInt32(0);
        writer.WriteString("");
        writer.WriteString(title);
        writer.WriteString(body);
        writer.WriteArray(Array.Empty<string>());
        var hints = writer.WriteDictionaryStart();
        writer.WriteDictionaryEnd(hints);
        writer.WriteInt32(-1);
        return writer.CreateMessage();
    }

    private MessageBuffer CloseCall(uint serverId)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Interface, member: "CloseNotification", signature: "u");
        writer.WriteUInt32(serverId);
        return writer.CreateMessage();
    }
}
