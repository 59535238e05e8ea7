using System.Buffers;
using System.Runtime.CompilerServices;

namespace Halka.Desktop;

/// <summary>
/// A picture's premultiplied RGBA pixels, ready to upload: the first <see cref="Length"/> bytes of <see cref="Pixels"/>,
/// which may come from the shared pool and go back to it on <see cref="Dispose"/>, once uploaded.
/// </summary>
public sealed class DecodedPicture : IDisposable
{
    private readonly bool pooled;
    private byte[]? pixels;

    public DecodedPicture(int width, int height, byte[] pixels, bool pooled, bool clear)
    {
        Width = width;
        Height = height;
        this.pixels = pixels;
        this.pooled = pooled;
        Clear = clear;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Every pixel is fully transparent: the picture can be hit but never seen, and nothing need draw it.</summary>
    public bool Clear { get; }

    public int Length => Width * Height * 4;

    public byte[] Pixels => pixels ?? throw new ObjectDisposedException(nameof(DecodedPicture));

    /// <summary>
    /// The picture at half its width and height (rounded up), each pixel the mean of the 2 × 2 it stands for, as a
    /// box filter gives it; this one's pixels go back at once.
    /// </summary>
    public DecodedPicture Halved()
    {
        int w = (Width + 1) / 2;
        int h = (Height + 1) / 2;
        byte[] into = ArrayPool<byte>.Shared.Rent(w * h * 4);
        Halve(Pixels, Width, Height, into, w, h);
        Dispose();
        return new DecodedPicture(w, h, into, pooled: true, Clear);
    }

    /// <summary>Premultiplied pixels average as they are; an odd last row or column stands for itself twice.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Halve(byte[] from, int width, int height, byte[] into, int w, int h)
    {
        int stride = width * 4;
        for (int y = 0; y < h; y++)
        {
            int top = 2 * y * stride;
            int bottom = Math.Min(2 * y + 1, height - 1) * stride;
            int at = y * w * 4;
            for (int x = 0; x < w; x++)
            {
                int left = 8 * x;
                int right = Math.Min(2 * x + 1, width - 1) * 4;
                for (int c = 0; c < 4; c++)
                {
                    into[at++] = (byte)((from[top + left + c] + from[top + right + c] + from[bottom + left + c] + from[bottom + right + c] + 2) >> 2);
                }
            }
        }
    }

    public void Dispose()
    {
        byte[]? held = Interlocked.Exchange(ref pixels, null);
        if (pooled && held != null)
        {
            ArrayPool<byte>.Shared.Return(held);
        }
    }
}
