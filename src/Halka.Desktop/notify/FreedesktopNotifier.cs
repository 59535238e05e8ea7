using System.Threading.Channels;
using Tmds.DBus.Protocol;

namespace Halka.Desktop;

/// <summary>
/// A client of the desktop's notification service, org.freedesktop.Notifications, on the session bus. Made by
/// <see cref="ConnectAsync"/> once the service is known to be there (running, or startable by the bus); from then
/// on its ActionInvoked and NotificationClosed signals queue up in <see cref="signals"/>, which completes when the
/// bus goes away. Disposing it closes the connection.
/// </summary>
public sealed class FreedesktopNotifier : IDisposable
{
    private const string Service = "org.freedesktop.Notifications";
    private const string ObjectPath = "/org/freedesktop/Notifications";
    private const string Interface = "org.freedesktop.Notifications";
    private const string Bus = "org.freedesktop.DBus";
    private const string BusPath = "/org/freedesktop/DBus";

    private readonly DBusConnection connection;
    private readonly Channel<NotificationSignal> queue = Channel.CreateUnbounded<NotificationSignal>();
    private readonly List<IDisposable> watches = new();

    private FreedesktopNotifier(DBusConnection connection) => this.connection = connection;

    public ChannelReader<NotificationSignal> Signals => queue.Reader;

    /// <summary>Connects to the bus at <paramref name="address"/>; without a bus or service, returns null and why.</summary>
    public static async Task<(FreedesktopNotifier? notifier, string? missing)> ConnectAsync(string? address)
    {
        if (string.IsNullOrEmpty(address))
        {
            return (null, "there is no session bus (DBUS_SESSION_BUS_ADDRESS is not set)");
        }
        var notifier = new FreedesktopNotifier(new DBusConnection(address));
        try
        {
            await notifier.connection.ConnectAsync();
        }
        catch (DBusConnectFailedException e)
        {
            notifier.Dispose();
            return (null, $"cannot reach the session bus at {address} ({OneLine(e.Message)})");
        }
        try
        {
            // Signals first, so that none sent right after a Notify reply is missed.
            await notifier.WatchAsync("ActionInvoked", (m, _) => ReadSignal(m, withAction: true));
            await notifier.WatchAsync("NotificationClosed", (m, _) => ReadSignal(m, withAction: false));
            _ = notifier.ForwardDisconnectAsync();
            await notifier.StartServiceAsync();
            return (notifier, null);
        }
        catch (DBusErrorReplyException e)
        {
            notifier.Dispose();
            return (null, $"the session bus has no {Service} ({OneLine(e.ErrorMessage)})");
        }
        catch (DBusExceptionBase e)
        {
            notifier.Dispose();
            return (null, $"the session bus failed ({OneLine(e.Message)})");
        }
    }

    /// <summary>Shows a notification and returns the service's id for it.</summary>
    public Task<uint> ShowAsync(string appName, string summary, string body, string[] actions)
    {
        MessageBuffer message = Call(Service, ObjectPath, Interface, "Notify", "susssasa{sv}i", (ref MessageWriter w) =>
        {
            w.WriteString(appName);
            w.WriteUInt32(0);
            w.WriteString("");
            w.WriteString(summary);
            w.WriteString(body);
            w.WriteArray(actions);
            w.WriteDictionaryEnd(w.WriteDictionaryStart());
            w.WriteInt32(-1);
        });
        return connection.CallMethodAsync(message, (m, _) => m.GetBodyReader().ReadUInt32(), null);
    }

    public Task CloseAsync(uint id) =>
        connection.CallMethodAsync(Call(Service, ObjectPath, Interface, "CloseNotification", "u", (ref MessageWriter w) => w.WriteUInt32(id)));

    public void Dispose()
    {
        foreach (IDisposable watch in watches)
        {
            watch.Dispose();
        }
        connection.Dispose();
        queue.Writer.TryComplete();
    }

    private async Task WatchAsync(string signal, MessageValueReader<NotificationSignal> reader)
    {
        watches.Add(await connection.WatchSignalAsync(null, ObjectPath, Interface, signal, reader,
            (Notification<NotificationSignal> n) =>
            {
                if (n.HasValue)
                {
                    queue.Writer.TryWrite(n.Value);
                }
            },
            ObserverFlags.None, false, null));
    }

    private async Task ForwardDisconnectAsync()
    {
        await connection.DisconnectedAsync();
        queue.Writer.TryComplete();
    }

    /// <summary>
    /// Asks the bus to start the service when nobody owns its name yet; the bus answers with an error when it cannot.
    /// (The bus refuses to start a name that is owned but not startable, so ownership is asked first.)
    /// </summary>
    private async Task StartServiceAsync()
    {
        MessageBuffer owned = Call(Bus, BusPath, Bus, "NameHasOwner", "s", (ref MessageWriter w) => w.WriteString(Service));
        if (await connection.CallMethodAsync(owned, (m, _) => m.GetBodyReader().ReadBool(), null))
        {
            return;
        }
        MessageBuffer start = Call(Bus, BusPath, Bus, "StartServiceByName", "su", (ref MessageWriter w) =>
        {
            w.WriteString(Service);
            w.WriteUInt32(0);
        });
        await connection.CallMethodAsync(start, (m, _) => m.GetBodyReader().ReadUInt32(), null);
    }

    private MessageBuffer Call(string destination, string path, string @interface, string member, string signature, MessageBody body)
    {
        MessageWriter writer = connection.GetMessageWriter();
        try
        {
            writer.WriteMethodCallHeader(destination, path, @interface, member, signature, MessageFlags.None);
            body(ref writer);
            return writer.CreateMessage();
        }
        finally
        {
            writer.Dispose();
        }
    }

    private static NotificationSignal ReadSignal(Message message, bool withAction)
    {
        Reader reader = message.GetBodyReader();
        uint id = reader.ReadUInt32();
        return new NotificationSignal(id, withAction ? reader.ReadString() : null);
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
