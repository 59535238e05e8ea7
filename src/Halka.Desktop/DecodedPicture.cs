using System.Buffers;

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

    public void Dispose()
    {
        byte[]? held = Interlocked.Exchange(ref pixels, null);
        if (pooled && held != null)
        {
            ArrayPool<byte>.Shared.Return(held);
        }
    }
}
