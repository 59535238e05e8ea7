/*
 * Wraps one client connection for its owner: ConnectAsync must finish before Run, which starts the
 * read and heartbeat loops and returns without waiting for them. The owner's sends and the beats
 * pass through one semaphore, while received text comes back through a callback on the read loop.
 * Socket errors after connecting are counted rather than thrown, so the owner learns of them from
 * Failures.
 */
using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;

namespace Halka.Bench.ServerLoad;

/// <summary>
/// One client's WebSocket: sends are serialised, a read loop hands every text message to the owner, and a
/// heartbeat sends "beat" every 0.9 s like the game does, until the run is over.
/// </summary>
public sealed class LoadSocket
{
    private static readonly byte[] Beat = "beat"u8.ToArray();

    private readonly ClientWebSocket socket = new();
    /// <summary>
    /// ClientWebSocket allows one outstanding send at a time, and a beat can coincide with the
    /// owner's message.
    /// </summary>
    private readonly SemaphoreSlim sending = new(1, 1);

    private int beatsReceived;
    private int failures;

    public int BeatsReceived => Volatile.Read(ref beatsReceived);
    public int Failures => Volatile.Read(ref failures);

    public static long Now => Stopwatch.GetTimestamp();

    public static double MillisecondsSince(long start) => Stopwatch.GetElapsedTime(start).TotalMilliseconds;

    public async Task ConnectAsync(Uri uri, CancellationToken cancel)
    {
        socket.Options.KeepAliveInterval = TimeSpan.Zero;
        await socket.ConnectAsync(uri, cancel);
    }

    public void Run(Action<string> onMessage, CancellationToken stop)
    {
        _ = ReadAsync(onMessage, stop);
        _ = BeatAsync(stop);
    }

    public Task SendAsync(string text) => SendAsync(Encoding.UTF8.GetBytes(text));

    private async Task SendAsync(byte[] bytes)
    {
        await sending.WaitAsync();
        try
        {
            await socket.SendAsync(bytes, WebSocketMessageType.Text, true, CancellationToken.None);
        }
        catch (Exception)
        {
            Interlocked.Increment(ref failures);
        }
        finally
        {
            sending.Release();
        }
    }

    public void Abort() => socket.Abort();

    private async Task ReadAsync(Action<string> onMessage, CancellationToken stop)
    {
        var buffer = new byte[4096];
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var received = await socket.ReceiveAsync(buffer.AsMemory(), stop);
                if (received.MessageType == WebSocketMessageType.Close)
                {
                    Interlocked.Increment(ref failures);
                    return;
                }
                // A beat, most of what comes, is counted without being decoded.
                if (buffer.AsSpan(0, received.Count).SequenceEqual(Beat))
                    Interlocked.Increment(ref beatsReceived);
                else
                    onMessage(Encoding.UTF8.GetString(buffer, 0, received.Count));
            }
        }
        catch (OperationCanceledException)
        {
            // The run is over.
        }
        catch (Exception)
        {
            // Also reached when onMessage throws: that counts as a failure and ends the reading,
            // while the beats go on.
            Interlocked.Increment(ref failures);
        }
    }

    private async Task BeatAsync(CancellationToken stop)
    {
        // The random start spreads the clients' beats over the period instead of sending them
        // together; the first comes roughly 0.9 to 1.8 s after Run. This delay ignores stop, which
        // the timer's wait then notices.
        await Task.Delay(Random.Shared.Next(900), CancellationToken.None);
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(900));
        try
        {
            // Ticks missed during a slow send merge into one, so late beats do not pile up.
            while (await timer.WaitForNextTickAsync(stop))
                await SendAsync(Beat);
        }
        catch (OperationCanceledException)
        {
            // The run is over.
        }
    }
}
