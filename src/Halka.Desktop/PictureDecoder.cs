using System.Buffers;
using System.Collections.Concurrent;
using StbImageSharp;

namespace Halka.Desktop;

/// <summary>
/// Decodes pictures on worker threads, premultiplied, so that the main thread only uploads them. A picture asked for
/// ahead of its first draw is usually ready by then; one asked for only when drawn is decoded beside the frame's others.
/// Each result is handed out once and then forgotten; its taker lets the pixels go once they are uploaded.
/// </summary>
public sealed class PictureDecoder
{
    private readonly ConcurrentDictionary<(string Path, bool Half), Lazy<Task<DecodedPicture>>> pending = new();

    /// <summary>The process's decoder: one window, one set of pictures.</summary>
    public static PictureDecoder Shared { get; } = new();

    /// <summary>Starts decoding the picture, at half its size when <paramref name="half"/>, unless it is already on its way.</summary>
    public void Prefetch(string path, bool half = false)
    {
        if (!pending.ContainsKey((path, half)))
        {
            _ = pending.GetOrAdd((path, half), key => new Lazy<Task<DecodedPicture>>(() => Task.Run(() => Decode(key.Path, key.Half)))).Value;
        }
    }

    /// <summary>The decoded picture, waiting for it if it is still being decoded; an unreadable file throws as a direct decode would.</summary>
    public DecodedPicture Take(string path, bool half = false)
    {
        Prefetch(path, half);
        pending.TryRemove((path, half), out Lazy<Task<DecodedPicture>>? job);
        return job!.Value.GetAwaiter().GetResult();
    }

    /// <summary>Drops every decode not taken yet of the other size than <paramref name="half"/>, its pixels let go once it is done.</summary>
    public void ForgetAllBut(bool half)
    {
        foreach ((string Path, bool Half) key in pending.Keys)
        {
            if (key.Half != half && pending.TryRemove(key, out Lazy<Task<DecodedPicture>>? job))
            {
                _ = job.Value.ContinueWith(static done =>
                {
                    if (done.IsCompletedSuccessfully)
                    {
                        done.GetAwaiter().GetResult().Dispose();
                    }
                }, TaskScheduler.Default);
            }
        }
    }

    /// <summary>
    /// Decodes the PNG and premultiplies it: the batch blends premultiplied colour, as the font atlas is. The game's own
    /// kind of picture takes the fast path; any other goes through StbImageSharp. A damaged file throws
    /// <see cref="InvalidDataException"/>.
    /// </summary>
    public static DecodedPicture Decode(string path) => Decode(path, half: false);

    /// <summary>As the other form, at half the picture's width and height when <paramref name="half"/>.</summary>
    public static DecodedPicture Decode(string path, bool half)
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
            DecodedPicture? fast = PngReader.TryRead(file, length, half);
            if (fast != null)
            {
                return fast;
            }
            DecodedPicture any = DecodeAnyKind(file, length);
            return half ? any.Halved() : any;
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
        return new DecodedPicture(image.Width, image.Height, pixels, clear: ink == 0);
    }
}
