using System.Runtime.CompilerServices;

namespace Halka.Desktop;

/// <summary>
/// A picture's premultiplied RGBA pixels, ready to upload: the first <see cref="Length"/> bytes of <see cref="Pixels"/>.
/// <see cref="Dispose"/> lets go of them once they are uploaded, so that nothing holds them past it.
/// </summary>
public sealed class DecodedPicture : IDisposable
{
    private byte[]? pixels;

    public DecodedPicture(int width, int height, byte[] pixels, bool clear)
    {
        Width = width;
        Height = height;
        this.pixels = pixels;
        Clear = clear;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Every pixel is fully transparent: the picture can be hit but never seen, and nothing need draw it.</summary>
    public bool Clear { get; }

    public int Length => Width * Height * 4;

    public byte[] Pixels => pixels ?? throw new ObjectDisposedException(nameof(DecodedPicture));

    /// <summary>The size of a side at half size: rounded up, so that an odd last row or column keeps a pixel.</summary>
    public static int HalfOf(int side) => (side + 1) / 2;

    /// <summary>The picture at half its width and height, each pixel the mean of the 2 × 2 it stands for, as a box filter gives it.</summary>
    public DecodedPicture Halved()
    {
        int w = HalfOf(Width);
        int h = HalfOf(Height);
        byte[] into = GC.AllocateUninitializedArray<byte>(w * h * 4);
        int stride = Width * 4;
        for (int y = 0; y < h; y++)
        {
            int bottom = Math.Min(2 * y + 1, Height - 1);
            HalveRows(Pixels.AsSpan(2 * y * stride, stride), Pixels.AsSpan(bottom * stride, stride), into.AsSpan(y * w * 4, w * 4), Width);
        }
        Dispose();
        return new DecodedPicture(w, h, into, Clear);
    }

    /// <summary>
    /// One row at half size from the two premultiplied rows it stands for (the same one twice for an odd last row):
    /// premultiplied pixels average as they are, and an odd last column stands for itself twice.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void HalveRows(ReadOnlySpan<byte> top, ReadOnlySpan<byte> bottom, Span<byte> into, int width)
    {
        int w = HalfOf(width);
        for (int x = 0, at = 0; x < w; x++)
        {
            int left = 8 * x;
            int right = Math.Min(2 * x + 1, width - 1) * 4;
            for (int c = 0; c < 4; c++)
            {
                into[at++] = (byte)((top[left + c] + top[right + c] + bottom[left + c] + bottom[right + c] + 2) >> 2);
            }
        }
    }

    public void Dispose() => pixels = null;
}
