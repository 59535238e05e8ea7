namespace Halka.ArtTool;

/// <summary>
/// Writes a Windows icon file (.ico) whose entries are PNG pictures, the form Windows has read since Vista, so the
/// pictures drawn for the hicolor theme serve the .exe unchanged.
/// </summary>
public static class WindowsIcon
{
    /// <summary>An icon entry stores its side in one byte, 0 meaning 256: larger pictures do not fit.</summary>
    public const int LargestSide = 256;

    public static void Write(string path, IReadOnlyList<(int Size, byte[] Png)> pictures)
    {
        using var writer = new BinaryWriter(File.Create(path));
        writer.Write((ushort)0);
        writer.Write((ushort)1);
        writer.Write((ushort)pictures.Count);
        int offset = 6 + 16 * pictures.Count;
        foreach ((int size, byte[] png) in pictures)
        {
            if (size is < 1 or > LargestSide)
            {
                throw new ArgumentOutOfRangeException(nameof(pictures), size, $"an icon entry is 1 to {LargestSide} pixels wide");
            }
            writer.Write((byte)(size % LargestSide));
            writer.Write((byte)(size % LargestSide));
            writer.Write((byte)0);
            writer.Write((byte)0);
            writer.Write((ushort)1);
            writer.Write((ushort)32);
            writer.Write(png.Length);
            writer.Write(offset);
            offset += png.Length;
        }
        foreach ((_, byte[] png) in pictures)
        {
            writer.Write(png);
        }
    }
}
