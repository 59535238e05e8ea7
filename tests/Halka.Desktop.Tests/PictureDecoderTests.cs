/*
 * Checks PictureDecoder's size, premultiplied pixels and Clear flag, at full and at half size.
 * Shipped pictures are compared with StbImageSharp's result, or with the whole picture halved
 * afterwards. Small cases are built byte by byte with Png and Chunk, saved by Write, and compared
 * with pixels written out by hand. Damaged files made the same way must end in
 * InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Halka.Desktop;
using Halka.Platform;
using StbImageSharp;

namespace Halka.Desktop.Tests;

/// <summary>
/// The window's decoder against StbImageSharp, the general decoder it stands in for with the game's own pictures:
/// the same premultiplied pixels for every shipped picture (whose rows use all five PNG filters), and the fully
/// transparent ones found as such.
/// </summary>
public sealed class PictureDecoderTests
{
    /// <summary>
    /// Read from the content folder, so a picture added there becomes a case of its own in both
    /// theories.
    /// </summary>
    public static TheoryData<string> ShippedPictures =>
        new(Directory.GetFiles(Path.Combine(ContentStore.defaultRoot, "textures"), "*.png").Select(Path.GetFileName).Order()!);

    [Theory]
    [MemberData(nameof(ShippedPictures))]
    public void A_shipped_picture_decodes_to_the_general_decoders_pixels_premultiplied(string name)
    {
        string path = Path.Combine(ContentStore.defaultRoot, "textures", name);
        ImageResult reference = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        byte[] expected = Premultiplied(reference.Data);

        using DecodedPicture picture = PictureDecoder.Decode(path);

        Assert.Equal((reference.Width, reference.Height), (picture.Width, picture.Height));
        // Only the first Length bytes count as the picture; the comparison does not rely on Pixels
        // being exactly that long.
        Assert.True(expected.AsSpan().SequenceEqual(picture.Pixels.AsSpan(0, picture.Length)), $"{name} decodes to other pixels");
        // Every fourth byte is an alpha, so Clear must be true exactly when all of them are 0.
        Assert.Equal(reference.Data.Where((_, i) => i % 4 == 3).All(a => a == 0), picture.Clear);
    }

    [Theory]
    [MemberData(nameof(ShippedPictures))]
    public void A_shipped_picture_halved_as_it_is_read_is_the_whole_picture_halved(string name)
    {
        string path = Path.Combine(ContentStore.defaultRoot, "textures", name);
        using DecodedPicture whole = PictureDecoder.Decode(path).Halved();

        using DecodedPicture halved = PictureDecoder.Decode(path, half: true);

        // Halving while reading and halving afterwards must agree to the byte, so both have to
        // round the same way and treat odd edges alike.
        Assert.Equal((whole.Width, whole.Height, whole.Clear), (halved.Width, halved.Height, halved.Clear));
        Assert.True(whole.Pixels.AsSpan(0, whole.Length).SequenceEqual(halved.Pixels.AsSpan(0, halved.Length)), $"{name} halves to other pixels");
    }

    [Fact]
    public void The_hit_area_picture_is_found_fully_transparent()
    {
        using DecodedPicture empty = PictureDecoder.Decode(Path.Combine(ContentStore.defaultRoot, "textures", "empty.png"));
        Assert.True(empty.Clear);
    }

    /// <summary>
    /// Colours are scaled by alpha and rounded: 101 at alpha 128 gives (12928 + 127) / 255 = 51. In
    /// the Sub case each stored byte is a difference from the pixel to its left, so 1, 2, 3, 0
    /// after 10, 20, 30, 255 becomes 11, 22, 33, 255.
    /// </summary>
    public static TheoryData<string, byte[], bool, byte[]> SmallPictures => new()
    {
        // Both kinds: the fast path reads 8-bit RGBA (colour type 6), the general decoder the rest (RGB, type 2).
        { "RGBA, every pixel transparent", Png(2, 1, 6, 0, new byte[] { 9, 9, 9, 0, 200, 100, 50, 0 }), true, new byte[] { 0, 0, 0, 0, 0, 0, 0, 0 } },
        { "RGBA, one pixel barely there", Png(2, 1, 6, 0, new byte[] { 0, 0, 0, 0, 255, 128, 0, 1 }), false, new byte[] { 0, 0, 0, 0, 1, 1, 0, 1 } },
        { "RGBA, half transparent", Png(1, 1, 6, 0, new byte[] { 255, 101, 0, 128 }), false, new byte[] { 128, 51, 0, 128 } },
        { "RGBA rows with the Sub filter", Png(2, 1, 6, 1, new byte[] { 10, 20, 30, 255, 1, 2, 3, 0 }), false, new byte[] { 10, 20, 30, 255, 11, 22, 33, 255 } },
        { "RGB, opaque by kind", Png(1, 1, 2, 0, new byte[] { 7, 8, 9 }), false, new byte[] { 7, 8, 9, 255 } },
    };

    [Theory]
    [MemberData(nameof(SmallPictures))]
    public void Small_pictures_of_each_kind_decode_premultiplied_and_say_whether_anything_shows(string what, byte[] png, bool clear, byte[] pixels)
    {
        using DecodedPicture picture = PictureDecoder.Decode(Write(png));

        Assert.True(clear == picture.Clear, what);
        Assert.Equal(pixels, picture.Pixels.AsSpan(0, picture.Length).ToArray());
    }

    /// <summary>
    /// Odd sizes round up: three columns become two, the first the mean of 0 and 100, the last the
    /// lone 200. In the final case the transparent red is 0 once premultiplied, so each channel is
    /// the mean of 255 and 0, rounded up to 128. Averaging before premultiplying would let the
    /// hidden red tint the result.
    /// </summary>
    public static TheoryData<string, byte[], int, int, byte[]> HalvedPictures => new()
    {
        { "2 × 2 to its mean", Png(2, 2, 6, 0, new byte[] { 10, 20, 30, 255, 20, 30, 40, 255, 30, 40, 50, 255, 40, 50, 60, 255 }), 1, 1,
            new byte[] { 25, 35, 45, 255 } },
        { "an odd column stands for itself", Png(3, 1, 6, 0, new byte[] { 0, 0, 0, 255, 100, 100, 100, 255, 200, 200, 200, 255 }), 2, 1,
            new byte[] { 50, 50, 50, 255, 200, 200, 200, 255 } },
        { "premultiplied before it is averaged", Png(2, 1, 6, 0, new byte[] { 255, 255, 255, 255, 255, 0, 0, 0 }), 1, 1,
            new byte[] { 128, 128, 128, 128 } },
    };

    [Theory]
    [MemberData(nameof(HalvedPictures))]
    public void A_picture_decoded_at_half_size_is_the_mean_of_the_pixels_it_stands_for(string what, byte[] png, int width, int height, byte[] pixels)
    {
        using DecodedPicture picture = PictureDecoder.Decode(Write(png), half: true);

        Assert.True((width, height) == (picture.Width, picture.Height), what);
        Assert.Equal(pixels, picture.Pixels.AsSpan(0, picture.Length).ToArray());
    }

    [Fact]
    public void The_hit_area_picture_stays_fully_transparent_at_half_size()
    {
        using DecodedPicture empty = PictureDecoder.Decode(Path.Combine(ContentStore.defaultRoot, "textures", "empty.png"), half: true);
        Assert.True(empty.Clear);
        Assert.Equal((1, 1), (empty.Width, empty.Height));
    }

    /// <summary>
    /// The two cut cases differ. With keptData the IDAT chunk is well formed but its compressed
    /// stream ends early; with [..50] the chunk promises more bytes than the file holds. The 64
    /// bytes from i * 37 are all different, so they cannot pack into 20. PNG defines row filters 0
    /// to 4, which makes 9 unknown.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "not a PNG", "GIF89a, not at all a PNG file"u8.ToArray() },
        { "image data cut short", Png(4, 4, 6, 0, Enumerable.Range(0, 64).Select(i => (byte)(i * 37)).ToArray(), keptData: 20) },
        { "the file cut short", Png(4, 4, 6, 0, Enumerable.Range(0, 64).Select(i => (byte)(i * 37)).ToArray())[..50] },
        { "an unknown row filter", Png(1, 1, 6, 9, new byte[] { 1, 2, 3, 4 }) },
        { "no image data", Png(1, 1, 6, 0, new byte[4], withData: false) },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_refused_as_unreadable(string what, byte[] png)
    {
        string path = Write(png);
        // Assert.Throws wants exactly this type, so an EndOfStreamException from a short read, for
        // instance, would fail the case.
        Assert.True(Assert.Throws<InvalidDataException>(() => PictureDecoder.Decode(path)) is not null, what);
    }

    private static byte[] Premultiplied(byte[] rgba)
    {
        // Works on a copy, because the caller still reads the alphas of the untouched data
        // afterwards.
        byte[] p = (byte[])rgba.Clone();
        for (int i = 0; i < p.Length; i += 4)
        {
            int a = p[i + 3];
            for (int c = 0; c < 3; c++)
            {
                // Adding 127 before dividing by 255 rounds to the nearest whole number; as 255 is
                // odd, there are no ties.
                p[i + c] = (byte)((p[i + c] * a + 127) / 255);
            }
        }
        return p;
    }

    private static string Write(byte[] png)
    {
        string path = Path.Combine(Directory.CreateTempSubdirectory("halka-png-").FullName, "p.png");
        File.WriteAllBytes(path, png);
        return path;
    }

    /// <summary>A PNG of one row filter for every row; its checksums are left zero, which neither decoder reads.</summary>
    private static byte[] Png(int width, int height, byte colourType, byte filter, byte[] pixels, bool withData = true, int keptData = int.MaxValue)
    {
        // The row length comes from the array, so pixels must hold four bytes per pixel for colour
        // type 6 and three for type 2. The bytes are written as given: filter is only the number
        // put before each row, and callers pass bytes already filtered.
        int stride = pixels.Length / height;
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            raw.WriteByte(filter);
            raw.Write(pixels, y * stride, stride);
        }
        var packed = new MemoryStream();
        // The compressor must be closed before packed is read, or the end of the stream would be
        // missing. It leaves packed open because Length is asked of it below.
        using (var zlib = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            zlib.Write(raw.ToArray());
        }
        var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        byte[] header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits per channel. The last three header bytes stay 0: standard compression,
        // standard filtering, no interlacing.
        header[8] = 8;
        header[9] = colourType;
        Chunk(png, "IHDR", header);
        if (withData)
        {
            Chunk(png, "IDAT", packed.ToArray()[..Math.Min(keptData, (int)packed.Length)]);
        }
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> size = stackalloc byte[4];
        // The length counts the data alone, without the type or the checksum.
        BinaryPrimitives.WriteInt32BigEndian(size, data.Length);
        png.Write(size);
        png.Write(System.Text.Encoding.ASCII.GetBytes(type));
        png.Write(data);
        png.Write(new byte[4]);
    }
}
