using System.Buffers.Binary;
using System.Net.Sockets;
using System.Text;

namespace Halka.Server.Tests.Support;

/// <summary>
/// A WebSocket client that writes its frames by hand, so a test can send what a library client never does: pings
/// and pongs of its own, floods of one-byte fragments.
/// </summary>
public sealed class RawSocket : IDisposable
{
    public const byte Continuation = 0, Text = 1, Close = 8, Ping = 9, Pong = 10;

    private readonly TcpClient tcp;
    private readonly NetworkStream stream;

    private RawSocket(TcpClient tcp)
    {
        this.tcp = tcp;
        stream = tcp.GetStream();
    }

    public static async Task<RawSocket> ConnectAsync(Uri uri)
    {
        var tcp = new TcpClient();
        await tcp.ConnectAsync(uri.Host, uri.Port);
        var socket = new RawSocket(tcp);
        var request = $"GET {uri.PathAndQuery} HTTP/1.1\r\nHost: {uri.Authority}\r\nUpgrade: websocket\r\n" +
                      "Connection: Upgrade\r\nSec-WebSocket-Key: dGhlIHNhbXBsZSBub25jZQ==\r\nSec-WebSocket-Version: 13\r\n\r\n";
        await socket.stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        var response = new StringBuilder();
        while (!response.ToString().EndsWith("\r\n\r\n"))
            response.Append((char)await socket.ReadByteAsync());
        Assert.StartsWith("HTTP/1.1 101", response.ToString());
        return socket;
    }

    /// <summary>Writes one masked frame, as a client must.</summary>
    public async Task SendAsync(byte opcode, byte[] payload, bool fin = true)
    {
        var frame = new List<byte> { (byte)((fin ? 0x80 : 0) | opcode) };
        if (payload.Length < 126)
        {
            frame.Add((byte)(0x80 | payload.Length));
        }
        else
        {
            frame.Add(0x80 | 126);
            frame.Add((byte)(payload.Length >> 8));
            frame.Add((byte)payload.Length);
        }
        var mask = new byte[] { 0x12, 0x34, 0x56, 0x78 };
        frame.AddRange(mask);
        frame.AddRange(payload.Select((b, i) => (byte)(b ^ mask[i % 4])));
        await stream.WriteAsync(frame.ToArray());
    }

    /// <summary>Sends as many frames as the server takes; the server may cut the connection before the last.</summary>
    public async Task FloodAsync(int count, Func<int, (byte Opcode, byte[] Payload, bool Fin)> frame)
    {
        try
        {
            for (var i = 0; i < count; i++)
            {
                var (opcode, payload, fin) = frame(i);
                await SendAsync(opcode, payload, fin);
            }
        }
        catch (IOException)
        {
            // Cut off.
        }
    }

    /// <summary>The next text message from the server that is not "beat", or the close status as "close N".</summary>
    public async Task<string> NextAsync()
    {
        using var limit = new CancellationTokenSource(DuelClient.SafetyLimit);
        while (true)
        {
            var head = await ReadAsync(2, limit.Token);
            var opcode = head[0] & 0x0f;
            long length = head[1] & 0x7f;
            if (length == 126)
                length = BinaryPrimitives.ReadUInt16BigEndian(await ReadAsync(2, limit.Token));
            else if (length == 127)
                length = (long)BinaryPrimitives.ReadUInt64BigEndian(await ReadAsync(8, limit.Token));
            var payload = await ReadAsync((int)length, limit.Token);
            if (opcode == Close)
                return "close " + (payload.Length >= 2 ? BinaryPrimitives.ReadUInt16BigEndian(payload) : 0);
            var text = Encoding.UTF8.GetString(payload);
            if (opcode == Text && text != "beat")
                return text;
        }
    }

    public void Dispose() => tcp.Dispose();

    private async Task<byte> ReadByteAsync() => (await ReadAsync(1, CancellationToken.None))[0];

    private async Task<byte[]> ReadAsync(int count, CancellationToken cancel)
    {
        var buffer = new byte[count];
        await stream.ReadExactlyAsync(buffer, cancel);
        return buffer;
    }
}
