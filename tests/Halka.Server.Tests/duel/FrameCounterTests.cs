/*
 * Builds a byte stream of WebSocket frames by hand and feeds it to one FrameCounter in chunks of a
 * given size, adding up what each Feed returns. The sum must equal the number of frames, wherever
 * the cuts fall.
 */
using Halka.Server.Duel;

namespace Halka.Server.Tests.Duel;

public class FrameCounterTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(4096)]
    [InlineData(1_000_000)]
    public void Frames_are_counted_however_the_bytes_are_split(int chunk)
    {
        // Every length form: short, 16-bit and 64-bit lengths; masked and unmasked; empty payloads.
        var frames = new[]
        {
            Frame(0, masked: true), Frame(125, masked: true), Frame(126, masked: true), Frame(65535, masked: false),
            Frame(70_000, masked: true), Frame(0, masked: false), Frame(5, masked: true),
        };
        var bytes = frames.SelectMany(f => f).ToArray();
        var counter = new FrameCounter();

        var counted = 0;
        // The stream is 135,837 bytes long. A chunk of 1 cuts through every header, while
        // 1,000,000 passes everything in a single call.
        for (var at = 0; at < bytes.Length; at += chunk)
            counted += counter.Feed(bytes.AsSpan(at, Math.Min(chunk, bytes.Length - at)));

        Assert.Equal(frames.Length, counted);
    }

    private static byte[] Frame(int length, bool masked)
    {
        var mask = masked ? 0x80 : 0;
        var head = new List<byte> { 0x81 };
        if (length < 126)
        {
            head.Add((byte)(mask | length));
        }
        else if (length <= 65535)
        {
            head.AddRange(new[] { (byte)(mask | 126), (byte)(length >> 8), (byte)length });
        }
        else
        {
            head.Add((byte)(mask | 127));
            // The length goes on the wire with its highest byte first, so the little-endian bytes
            // are reversed.
            head.AddRange(BitConverter.GetBytes((ulong)length).Reverse());
        }
        if (masked)
            head.AddRange(new byte[] { 1, 2, 3, 4 });
        // Payload bytes that look like headers, so a counter that lost its place would count them.
        return head.Concat(Enumerable.Repeat((byte)0x81, length)).ToArray();
    }
}
