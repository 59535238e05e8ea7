/*
 * Reads one fixed block from the file's start, checks its signature and chunk type, then takes
 * both sizes from it.
 */
using System.Buffers.Binary;

namespace Halka.Platform;

/// <summary>Reads a PNG's pixel size from its header, so sprites can be measured without decoding or a GPU.</summary>
public static class PngHeader
{
    private static ReadOnlySpan<byte> Signature => new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 };

    public static bool TryReadSize(string path, out int width, out int height)
    {
        width = 0;
        height = 0;
        // 8 signature bytes, 4 of chunk length, 4 of chunk type, then 4 each for width and height.
        Span<byte> head = stackalloc byte[24];
        try
        {
            using FileStream stream = File.OpenRead(path);
            // A shorter file gives a low count here, not an exception.
            if (stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length)
            {
                return false;
            }
        }
        catch (IOException)
        {
            return false;
        }
        if (!head[..8].SequenceEqual(Signature) || head[12] != 'I' || head[13] != 'H' || head[14] != 'D' || head[15] != 'R')
        {
            return false;
        }
        // PNG stores the high byte first: 0, 0, 1, 0 is 256.
        width = BinaryPrimitives.ReadInt32BigEndian(head.Slice(16, 4));
        height = BinaryPrimitives.ReadInt32BigEndian(head.Slice(20, 4));
        // A value past int.MaxValue reads as negative, so it fails like zero.
        return width > 0 && height > 0;
    }
}
