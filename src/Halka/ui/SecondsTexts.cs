namespace Halka;

/// <summary>
/// The texts of a countdown by its whole seconds, each made the first time it is shown and kept: a countdown ticking
/// every second makes a text only for a second it has not shown before in this run.
/// </summary>
public sealed class SecondsTexts
{
    private readonly string?[] texts;
    private readonly Func<int, string> format;

    /// <param name="most">The most seconds shown; more are shown as this many.</param>
    /// <param name="format">The text of a count of seconds.</param>
    public SecondsTexts(int most, Func<int, string> format)
    {
        texts = new string?[most + 1];
        this.format = format;
    }

    public string get(int seconds)
    {
        int s = Math.Clamp(seconds, 0, texts.Length - 1);
        return texts[s] ??= format(s);
    }
}
