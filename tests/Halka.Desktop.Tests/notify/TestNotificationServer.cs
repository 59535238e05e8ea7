/*
 * Plays the desktop's notification service on a given bus. The connection calls HandleMethodAsync
 * for each incoming call while the test, on other threads, awaits NextNotifyAsync and sends
 * signals with Click and Close, so the shared state is kept in concurrent collections and an
 * interlocked counter. Each Notify call is answered, added to the full record and then handed to
 * the waiting test. Reply and Emit do the writing for replies and signals.
 */
using System.Collections.Concurrent;
using System.Threading.Channels;
using Tmds.DBus.Protocol;

namespace Halka.Desktop.Tests;

/// <summary>
/// A notification server of the test's own: owns org.freedesktop.Notifications on a bus, records every Notify and
/// CloseNotification call, and sends ActionInvoked and NotificationClosed when the test says, as a desktop would
/// when the player clicks or dismisses.
/// </summary>
public sealed class TestNotificationServer : IPathMethodHandler, IDisposable
{
    private const string Interface = "org.freedesktop.Notifications";

    private readonly DBusConnection connection;
    /// <summary>
    /// Hands each call out once, in order of arrival, and keeps those that come before the test
    /// asks. It is unbounded, so the handler never waits for the test.
    /// </summary>
    private readonly Channel<NotifyCall> arrivals = Channel.CreateUnbounded<NotifyCall>();
    /// <summary>
    /// The whole record, which NextNotifyAsync does not use up.
    /// </summary>
    private readonly ConcurrentQueue<NotifyCall> notified = new();
    private readonly ConcurrentQueue<uint> closedOnRequest = new();
    /// <summary>
    /// Incremented before use, so the first notification gets id 1; 0 is never given out, as in
    /// ReplacesId it means that nothing is replaced.
    /// </summary>
    private int lastId;

    private TestNotificationServer(DBusConnection connection) => this.connection = connection;

    public static Task<TestNotificationServer> StartAsync(string address) =>
        // On the thread pool, so that the connection answers calls on none of the test runner's threads.
        Task.Run(() => ConnectAsync(address));

    private static async Task<TestNotificationServer> ConnectAsync(string address)
    {
        var connection = new DBusConnection(address);
        await connection.ConnectAsync().AsTask().WaitAsync(TimeSpan.FromMinutes(1));
        var server = new TestNotificationServer(connection);
        // The handler goes on before the name is requested, so a client that finds the name owned
        // also finds its calls answered.
        connection.AddMethodHandler(server);
        await connection.RequestNameAsync(Interface, RequestNameOptions.Default).WaitAsync(TimeSpan.FromMinutes(1));
        return server;
    }

    public string Path => "/org/freedesktop/Notifications";

    public bool HandlesChildPaths => false;

    public NotifyCall[] Notifications => notified.ToArray();

    public uint[] ClosedByClient => closedOnRequest.ToArray();

    /// <summary>The next Notify call, waiting for it as long as a slow machine may need.</summary>
    public async Task<NotifyCall> NextNotifyAsync()
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        try
        {
            return await arrivals.Reader.ReadAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            throw new Xunit.Sdk.XunitException("no Notify call came");
        }
    }

    /// <summary>
    /// The signature "us" promises a uint32 and then a string; the writes must follow it in type
    /// and order.
    /// </summary>
    public void Click(uint id, string action) => Emit("ActionInvoked", "us", (ref MessageWriter w) =>
    {
        w.WriteUInt32(id);
        w.WriteString(action);
    });

    /// <summary>Closes a notification; reason 1 is expired, 2 dismissed by the player, 3 closed by a CloseNotification call.</summary>
    public void Close(uint id, uint reason) => Emit("NotificationClosed", "uu", (ref MessageWriter w) =>
    {
        w.WriteUInt32(id);
        w.WriteUInt32(reason);
    });

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        Message request = context.Request;
        Reader reader = request.GetBodyReader();
        // A call on another interface becomes null and falls to the default case, even if its
        // member has a name handled here.
        switch (request.InterfaceAsString == Interface ? request.MemberAsString : null)
        {
            case "Notify":
                // The reader only moves forward, so the arguments must be read in the order Notify
                // sends them, including those no test looks at.
                string appName = reader.ReadString();
                uint replaces = reader.ReadUInt32();
                string icon = reader.ReadString();
                string summary = reader.ReadString();
                string body = reader.ReadString();
                string[] actions = reader.ReadArrayOfString();
                // The hints are read and dropped, since the expiry time after them can be reached
                // only by going through them.
                ArrayEnd hints = reader.ReadDictionaryStart();
                while (reader.HasNext(hints))
                {
                    reader.ReadString();
                    reader.ReadVariantValue();
                }
                int expire = reader.ReadInt32();
                // A call that replaces a notification gets a new id as well; replaces is only
                // recorded.
                var call = new NotifyCall((uint)Interlocked.Increment(ref lastId), appName, replaces, icon, summary, body, actions, expire);
                // Answered before the test hears of the call. Otherwise the test could click at
                // once, and the signal might reach the client before the id it refers to.
                Reply(context, "u", (ref MessageWriter w) => w.WriteUInt32(call.Id));
                notified.Enqueue(call);
                // Comes after the record is written, so a test woken by this call already finds it
                // in Notifications.
                arrivals.Writer.TryWrite(call);
                break;
            case "CloseNotification":
                uint id = reader.ReadUInt32();
                Reply(context, null, (ref MessageWriter _) => { });
                closedOnRequest.Enqueue(id);
                // The closing signal is sent for a close the client asked for too, with reason 3
                // to tell it from a dismissal.
                Close(id, 3);
                break;
            case "GetCapabilities":
                Reply(context, "as", (ref MessageWriter w) => w.WriteArray(new[] { "actions", "body" }));
                break;
            default:
                context.ReplyUnknownMethodError();
                break;
        }
        return ValueTask.CompletedTask;
    }

    public void Dispose()
    {
        connection.Dispose();
        // Ends a NextNotifyAsync that is still waiting, instead of leaving it to its two-minute
        // limit.
        arrivals.Writer.TryComplete();
    }

    /// <summary>
    /// The writer goes to body by reference, so that what body writes lands in the message created
    /// here; a null signature means a reply without values.
    /// </summary>
    private static void Reply(MethodContext context, string? signature, MessageBody body)
    {
        MessageWriter writer = context.CreateReplyWriter(signature);
        try
        {
            body(ref writer);
            context.Reply(writer.CreateMessage());
        }
        finally
        {
            writer.Dispose();
        }
    }

    private void Emit(string signal, string signature, MessageBody body)
    {
        MessageWriter writer = connection.GetMessageWriter();
        try
        {
            // The null destination makes the signal a broadcast, so the server need not know which
            // client showed the notification.
            writer.WriteSignalHeader(null, Path, Interface, signal, signature);
            body(ref writer);
            // A signal that cannot be sent fails here by name, not later as a run that waits for
            // it.
            Assert.True(connection.TrySendMessage(writer.CreateMessage()), $"cannot send {signal}");
        }
        finally
        {
            writer.Dispose();
        }
    }
}
