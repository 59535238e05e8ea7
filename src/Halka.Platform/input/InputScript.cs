using System.Globalization;

namespace Halka.Platform;

/// <summary>
/// A script of timed input for demos and screenshots, one line each: "SECONDS tap X Y" (virtual units), a finger
/// held and moved with "SECONDS down X Y", "SECONDS move X Y" and "SECONDS up X Y", "SECONDS type TEXT", "SECONDS key NAME" (Backspace, Enter, Escape, F11, Tab, BackTab for Shift+Tab, Space and the arrows Up, Down, Left, Right),
/// "SECONDS pad BUTTON" for a game pad's (A, B, X, Y, Up, Down, Left, Right); lines starting with # are comments.
/// </summary>
public sealed class InputScript
{
    // A plain array behind a read-only view: the window compiles this type at its start, and an immutable collection
    // here would load an assembly for it alone.
    public static readonly IReadOnlyList<string> keyNames = new[]
    {
        "Backspace", "Enter", "Escape", "F11", "Tab", "BackTab", "Space", "Up", "Down", "Left", "Right",
    };

    private InputScript(IReadOnlyList<InputScriptEntry> entries)
    {
        this.entries = entries;
    }

    public IReadOnlyList<InputScriptEntry> entries { get; }

    /// <summary>Reads a script; a line it cannot read is reported with its number.</summary>
    public static InputScript Parse(string text)
    {
        var entries = new List<InputScriptEntry>();
        string[] lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }
            entries.Add(ParseLine(line, i + 1));
        }
        return new InputScript(entries.OrderBy(e => e.time).ToList());
    }

    private static InputScriptEntry ParseLine(string line, int number)
    {
        string[] parts = line.Split(' ', 3, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 3 || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float time) || time < 0)
        {
            throw new FormatException($"input script line {number}: expected 'SECONDS tap|down|move|up|type|key|pad ...': {line}");
        }
        switch (parts[1])
        {
            case "tap" or "down" or "move" or "up":
                string[] xy = parts[2].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (xy.Length != 2
                    || !float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
                    || !float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y))
                {
                    throw new FormatException($"input script line {number}: expected 'SECONDS {parts[1]} X Y': {line}");
                }
                return new InputScriptEntry(time, parts[1], x, y, null);
            case "type":
                // Everything after the verb is typed, spaces included.
                string typed = line[(line.IndexOf(" type ", StringComparison.Ordinal) + 6)..];
                return new InputScriptEntry(time, "type", 0, 0, typed);
            case "key":
                string? key = keyNames.FirstOrDefault(k => string.Equals(k, parts[2].Trim(), StringComparison.OrdinalIgnoreCase));
                if (key == null)
                {
                    throw new FormatException($"input script line {number}: unknown key '{parts[2]}' ({string.Join(", ", keyNames)})");
                }
                return new InputScriptEntry(time, "key", 0, 0, key);
            case "pad":
                string? button = PadButtons.all.FirstOrDefault(b => string.Equals(b, parts[2].Trim(), StringComparison.OrdinalIgnoreCase));
                if (button == null)
                {
                    throw new FormatException($"input script line {number}: unknown pad button '{parts[2]}' ({string.Join(", ", PadButtons.all)})");
                }
                return new InputScriptEntry(time, "pad", 0, 0, button);
            default:
                throw new FormatException($"input script line {number}: unknown action '{parts[1]}': {line}");
        }
    }
}
