namespace Halka.Platform;

/// <summary>
/// A value of <see cref="FilePreferenceStore"/>: a string, or characters in a buffer kept for the key and rewritten in
/// place, made a string only when one is asked for (and then kept until the characters change).
/// </summary>
internal struct StoredText
{
    private string? text;
    private char[]? chars;
    private int length;

    public StoredText(string value) => text = value;

    public readonly ReadOnlySpan<char> span => text != null ? text : chars.AsSpan(0, length);

    public string AsString() => text ??= new string(chars.AsSpan(0, length));

    public void Set(string value) => text = value;

    /// <summary>Copies <paramref name="value"/> in; the buffer grows only for a longer text than it ever held.</summary>
    public void Set(ReadOnlySpan<char> value)
    {
        if (chars == null || chars.Length < value.Length)
        {
            chars = new char[Math.Max(value.Length, 16)];
        }
        value.CopyTo(chars);
        length = value.Length;
        text = null;
    }
}
