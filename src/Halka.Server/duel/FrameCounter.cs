namespace Halka.Server.Duel;

/// <summary>
/// Follows the frames a WebSocket client sends, from the raw bytes: reads each frame's header and skips its
/// payload. The socket library answers pings and joins fragments out of sight, so only here is every frame seen.
/// </summary>
public sealed class FrameCounter
{
    private readonly byte[] header = new byte[14];
    private int headerHave;
    private int headerNeed = 2;
    private ulong payloadLeft;

    /// <summary>Reads on through <paramref name="bytes"/>; the number of frames whose header ended in them.</summary>
    public int Feed(ReadOnlySpan<byte> bytes)
    {
        var frames = 0;
        while (!bytes.IsEmpty)
        {
            if (payloadLeft > 0)
            {
                var skip = (int)Math.Min(payloadLeft, (ulong)bytes.Length);
                bytes = bytes[skip..];
                payloadLeft -= (ulong)skip;
                continue;
            }
            header[headerHave++] = bytes[0];
            bytes = bytes[1..];
            if (headerHave == 2)
                headerNeed = 2 + (header[1] & 0x7f) switch { 126 => 2, 127 => 8, _ => 0 } + ((header[1] & 0x80) != 0 ? 4 : 0);
            if (headerHave == headerNeed)
            {
                payloadLeft = PayloadLength();
                headerHave = 0;
                headerNeed = 2;
                frames++;
            }
        }
        return frames;
    }

    private ulong PayloadLength()
    {
        var length = (ulong)(header[1] & 0x7f);
        if (length == 126)
            return (ulong)(header[2] << 8 | header[3]);
        if (length == 127)
        {
            ulong wide = 0;
            for (var i = 2; i < 10; i++)
                wide = wide << 8 | header[i];
            return wide;
        }
        return length;
    }
}
