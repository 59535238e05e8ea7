using System.Buffers;
using System.Collections.Concurrent;
using StbImageSharp;

namespace Halka.Desktop;

/// <summary>
/// Decodes pictures on worker threads, premultiplied, so that the main thread only uploads them. A picture asked for
/// ahead of its first draw is usually ready by then; one asked for only when drawn is decoded beside the frame's others.
/// Each result is handed out once and then forgotten; its taker gives the pixels back once they are uploaded.
/// </summary>
public sealed class PictureDecoder
{
    private readonly ConcurrentDictionary<string, Lazy<Task<DecodedPicture>>> pending = new(StringComparer.Ordinal);

    /// <summary>The process's decoder: one window, one set of pictures.</summary>
    public static PictureDecoder Shared { get; } = new();

    public void Prefetch(string path)
    {
        if (!pending.ContainsKey(path))
        {
            _ = pending.GetOrAdd(path, p => new Lazy<Task<DecodedPicture>>(() => Task.Run(() => Decode(p)))).Value;
        }
    }

    /// <summary>The decoded picture, waiting for it if it is still being decoded; an unreadable file throws as a direct decode would.</summary>
    public DecodedPicture Take(string path)
    {
        Prefetch(path);
        pending.TryRemove(path, out Lazy<Task<DecodedPicture>>? job);
        return job!.Value.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Decodes the PNG and premultiplies it: the batch blends premultiplied colour, as the font atlas is. The game's own
    /// kind of picture takes the fast path; any other goes through StbImageSharp. A damaged file throws
    /// <see cref="InvalidDataException"/>.
    /// </summary>
    public static DecodedPicture Decode(string path)
    {
        byte[] file;
        int length;
        using (FileStream stream = File.OpenRead(path))
        {
            length = checked((int)stream.Length);
            file = ArrayPool<byte>.Shared.Rent(length);
            try
            {
                stream.ReadExactly(file, 0, length);
            }
            catch (EndOfStreamException e)
            {
                ArrayPool<byte>.Shared.Return(file);
                throw new IOException($"{path} changed while it was read", e);
            }
        }
        try
        {
            return PngReader.TryRead(file, length) ?? DecodeAnyKind(file, length);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(file);
        }
    }

    private static DecodedPicture DecodeAnyKind(byte[] file, int length)
    {
        ImageResult image;
        try
        {
            image = ImageResult.FromStream(new MemoryStream(file, 0, length, writable: false), ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e)
        {
            // The decoder's own messages about damaged data can hold raw bytes of the file; the log gets a plain line.
            throw new InvalidDataException("the file is not a readable PNG", e);
        }
        byte[] pixels = image.Data;
        int ink = 0;
        for (int i = 0; i < pixels.Length; i += 4)
        {
            int a = pixels[i + 3];
            ink |= a;
            if (a == 255)
            {
                continue;
            }
            pixels[i] = (byte)((pixels[i] * a + 127) / 255);
            pixels[i + 1] = (byte)((pixels[i + 1] * a + 127) / 255);
            pixels[i + 2] = (byte)((pixels[i + 2] * a + 127) / 255);
        }
        return new DecodedPicture(image.Width, image.Height, pixels, pooled: false, clear: ink == 0);
    }
}
