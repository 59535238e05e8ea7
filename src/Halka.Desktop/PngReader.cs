using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.CompilerServices;

namespace Halka.Desktop;

/// <summary>
/// The fast path for the game's own pictures, 8-bit RGBA without interlacing: inflated by the runtime's native zlib,
/// rows unfiltered and premultiplied in one pass, and at half size halved as they come, so that the whole picture at
/// its own size is never held. The loops are compiled optimised on first use,
/// so the first pictures of a start do not go through unoptimised code the way a managed inflater's would. Any other
/// kind of PNG is left to the general decoder.
/// </summary>
internal static class PngReader
{
    private const int BytesPerPixel = 4;

    private static ReadOnlySpan<byte> Signature => new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 };

    /// <summary>The decoded picture, or null when the file is a PNG of another kind; a damaged file throws <see cref="InvalidDataException"/>.</summary>
    public static DecodedPicture? TryRead(byte[] file, int length, bool half)
    {
        ReadOnlySpan<byte> data = file.AsSpan(0, length);
        if (data.Length < 33 || !data[..8].SequenceEqual(Signature) || !data.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            throw new InvalidDataException("the file is not a readable PNG");
        }
        int width = BinaryPrimitives.ReadInt32BigEndian(data.Slice(16, 4));
        int height = BinaryPrimitives.ReadInt32BigEndian(data.Slice(20, 4));
        byte depth = data[24];
        byte colourType = data[25];
        byte interlace = data[28];
        if (depth != 8 || colourType != 6 || interlace != 0)
        {
            return null;
        }
        if (width <= 0 || height <= 0 || (long)width * height > 1 << 26)
        {
            throw new InvalidDataException("the file is not a readable PNG");
        }
        byte[] compressed = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            int packed = GatherImageData(data, compressed);
            return Inflate(compressed, packed, width, height, half);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(compressed);
        }
    }

    /// <summary>Copies the IDAT chunks' contents end to end: together they are one zlib stream.</summary>
    private static int GatherImageData(ReadOnlySpan<byte> data, byte[] into)
    {
        int at = 8;
        int packed = 0;
        while (at + 12 <= data.Length)
        {
            int size = BinaryPrimitives.ReadInt32BigEndian(data.Slice(at, 4));
            if (size < 0 || at + 12L + size > data.Length)
            {
                break;
            }
            ReadOnlySpan<byte> type = data.Slice(at + 4, 4);
            if (type.SequenceEqual("IDAT"u8))
            {
                data.Slice(at + 8, size).CopyTo(into.AsSpan(packed));
                packed += size;
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                break;
            }
            at += 12 + size;
        }
        if (packed == 0)
        {
            throw new InvalidDataException("the file is not a readable PNG");
        }
        return packed;
    }

    private static DecodedPicture Inflate(byte[] compressed, int packed, int width, int height, bool half)
    {
        int stride = width * BytesPerPixel;
        int shownWidth = half ? DecodedPicture.HalfOf(width) : width;
        int shownHeight = half ? DecodedPicture.HalfOf(height) : height;
        int shownStride = shownWidth * BytesPerPixel;
        byte[] pixels = GC.AllocateUninitializedArray<byte>(shownStride * shownHeight);
        // Two rows as read (the one above is needed to unfilter), and at half size two premultiplied ones to halve.
        byte[] rows = ArrayPool<byte>.Shared.Rent(2 * (stride + 1) + 2 * stride);
        try
        {
            using var zlib = new ZLibStream(new MemoryStream(compressed, 0, packed, writable: false), CompressionMode.Decompress);
            Span<byte> previous = rows.AsSpan(0, stride + 1);
            Span<byte> current = rows.AsSpan(stride + 1, stride + 1);
            Span<byte> upper = rows.AsSpan(2 * (stride + 1), stride);
            Span<byte> lower = rows.AsSpan(2 * (stride + 1) + stride, stride);
            previous.Clear();
            bool ink = false;
            for (int y = 0; y < height; y++)
            {
                zlib.ReadExactly(current);
                Unfilter(current[0], current[1..], previous[1..]);
                if (!half)
                {
                    ink |= Premultiply(current[1..], pixels.AsSpan(y * stride, stride));
                }
                else if (y % 2 == 0)
                {
                    ink |= Premultiply(current[1..], upper);
                    if (y == height - 1)
                    {
                        DecodedPicture.HalveRows(upper, upper, pixels.AsSpan(y / 2 * shownStride, shownStride), width);
                    }
                }
                else
                {
                    ink |= Premultiply(current[1..], lower);
                    DecodedPicture.HalveRows(upper, lower, pixels.AsSpan(y / 2 * shownStride, shownStride), width);
                }
                Span<byte> swap = previous;
                previous = current;
                current = swap;
            }
            return new DecodedPicture(shownWidth, shownHeight, pixels, clear: !ink);
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException)
        {
            throw new InvalidDataException("the file is not a readable PNG", e);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rows);
        }
    }

    /// <summary>Undoes a row's filter in place, given the unfiltered row above it (zeros for the first).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Unfilter(byte filter, Span<byte> row, ReadOnlySpan<byte> above)
    {
        const int bpp = BytesPerPixel;
        switch (filter)
        {
            case 0:
                break;
            case 1:
                for (int i = bpp; i < row.Length; i++)
                {
                    row[i] += row[i - bpp];
                }
                break;
            case 2:
                for (int i = 0; i < row.Length; i++)
                {
                    row[i] += above[i];
                }
                break;
            case 3:
                for (int i = 0; i < bpp; i++)
                {
                    row[i] += (byte)(above[i] >> 1);
                }
                for (int i = bpp; i < row.Length; i++)
                {
                    row[i] += (byte)((row[i - bpp] + above[i]) >> 1);
                }
                break;
            case 4:
                for (int i = 0; i < bpp; i++)
                {
                    row[i] += above[i];
                }
                for (int i = bpp; i < row.Length; i++)
                {
                    row[i] += Paeth(row[i - bpp], above[i], above[i - bpp]);
                }
                break;
            default:
                throw new InvalidDataException($"unknown row filter {filter}");
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static byte Paeth(int left, int up, int upLeft)
    {
        int p = left + up - upLeft;
        int pa = Math.Abs(p - left);
        int pb = Math.Abs(p - up);
        int pc = Math.Abs(p - upLeft);
        return (byte)(pa <= pb && pa <= pc ? left : pb <= pc ? up : upLeft);
    }

    /// <summary>Writes the row premultiplied by its alpha, as the batch blends; true when any pixel of it shows.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Premultiply(ReadOnlySpan<byte> row, Span<byte> into)
    {
        int ink = 0;
        for (int i = 0; i + 3 < row.Length; i += 4)
        {
            int a = row[i + 3];
            ink |= a;
            if (a == 255)
            {
                into[i] = row[i];
                into[i + 1] = row[i + 1];
                into[i + 2] = row[i + 2];
            }
            else
            {
                into[i] = (byte)((row[i] * a + 127) / 255);
                into[i + 1] = (byte)((row[i + 1] * a + 127) / 255);
                into[i + 2] = (byte)((row[i + 2] * a + 127) / 255);
            }
            into[i + 3] = (byte)a;
        }
        return ink != 0;
    }
}
