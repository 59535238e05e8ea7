namespace Halka.Desktop;

/// <summary>A picture's premultiplied RGBA pixels, ready to upload.</summary>
public sealed record DecodedPicture(int Width, int Height, byte[] Pixels);
