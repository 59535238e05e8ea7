using System.Collections;

namespace Halka.Platform;

/// <summary>
/// The lines of a <see cref="TextLayout"/>: a buffer the layout keeps from one text to the next, of which the first
/// <c>Count</c> are its lines, so a text that comes and goes (a slot's letter) never makes a new one.
/// </summary>
internal sealed class TextLines : IReadOnlyList<TextLine>
{
    private TextLine[] buffer = Array.Empty<TextLine>();
    private int count;

    // The names the list interface asks for.
#pragma warning disable IDE1006
    public int Count => count;
#pragma warning restore IDE1006

    public TextLine this[int index] => (uint)index < (uint)count ? buffer[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Makes room for <paramref name="lines"/> lines, keeping a larger buffer: what was in it is to be overwritten.</summary>
    public void Resize(int lines)
    {
        if (buffer.Length < lines)
        {
            buffer = new TextLine[lines];
        }
        Array.Clear(buffer, lines, buffer.Length - lines);
        count = lines;
    }

    public void Set(int index, TextLine line) => buffer[index] = line;

    public IEnumerator<TextLine> GetEnumerator()
    {
        for (int i = 0; i < count; i++)
        {
            yield return buffer[i];
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
