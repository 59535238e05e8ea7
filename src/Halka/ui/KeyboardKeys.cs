namespace Halka;

/// <summary>
/// The key map of the on-screen keyboard: which key lies under a point of the keyboard sprite's key space
/// (720 × 507 units, origin top-left). The art tool draws the keys from the same rectangles, so a tap on a
/// drawn key types that key.
/// </summary>
public static class KeyboardKeys
{
    public const float WIDTH = 720;
    public const float HEIGHT = 507;
    public const float KEY_WIDTH = 72;

    public const char NONE = '\0';
    public const char BACKSPACE = '\b';
    public const char SPACE = ' ';
    public const char ENTER = '\n';

    public const string line1 = "1234567890";
    public const string line2 = "qwertyuiop";
    public const string line3 = "asdfghjkl";
    public const string line4 = "zxcvbnm";
    public const string line1Upper = "1234567890";
    public const string line2Upper = "QWERTYUIOP";
    public const string line3Upper = "ASDFGHJKL";
    public const string line4Upper = "ZXCVBNM";

    // Per letter row: the band's top and bottom (both inclusive), where its first key starts and where the row ends (exclusive).
    private static readonly (string lower, string upper, float top, float bottom, float start, float end)[] Rows =
    {
        (line1, line1Upper, 0, 80, 0, float.PositiveInfinity),
        (line2, line2Upper, 95, 185, 0, float.PositiveInfinity),
        (line3, line3Upper, 195, 285, 34, 682),
        (line4, line4Upper, 295, 385, 68, 572),
    };

    /// <summary>
    /// The key at (kx, ky) of the key space: a character of the rows (a capital when <paramref name="upper"/>),
    /// <see cref="BACKSPACE"/>, <see cref="SPACE"/>, <see cref="ENTER"/>, or <see cref="NONE"/> between and beside the keys.
    /// </summary>
    public static char keyAt(float kx, float ky, bool upper)
    {
        foreach (var row in Rows)
        {
            if (ky >= row.top && ky <= row.bottom && kx >= row.start && kx < row.end)
            {
                int index = (int)((kx - row.start) / KEY_WIDTH);
                string line = upper ? row.upper : row.lower;
                return index < line.Length ? line[index] : NONE;
            }
        }
        if (ky >= 295 && ky <= 385 && kx >= 590 && kx < 720)
        {
            return BACKSPACE;
        }
        if (ky >= 395 && ky <= 485)
        {
            if (kx >= 40 && kx <= 490)
            {
                return SPACE;
            }
            if (kx >= 520 && kx <= 680)
            {
                return ENTER;
            }
        }
        return NONE;
    }

    /// <summary>
    /// The small key a typed character presses: Latin letters and digits as they are, the Turkish letters folded to
    /// the Latin key they are written with (Ş → s, Ç → c, Ğ → g, İ and I → i, Ö → o, Ü → u).
    /// </summary>
    public static char fold(char typed) => typed switch
    {
        'ş' or 'Ş' => 's',
        'ç' or 'Ç' => 'c',
        'ğ' or 'Ğ' => 'g',
        'ı' or 'I' or 'İ' => 'i',
        'ö' or 'Ö' => 'o',
        'ü' or 'Ü' => 'u',
        _ => char.ToLowerInvariant(typed),
    };

    /// <summary>Every key with the rectangle of key space that types it (small letters for the rows).</summary>
    public static IReadOnlyList<(char key, float left, float top, float right, float bottom)> keys()
    {
        var all = new List<(char, float, float, float, float)>();
        foreach (var row in Rows)
        {
            for (int i = 0; i < row.lower.Length; i++)
            {
                float left = row.start + i * KEY_WIDTH;
                all.Add((row.lower[i], left, row.top, left + KEY_WIDTH, row.bottom));
            }
        }
        all.Add((BACKSPACE, 590, 295, 720, 385));
        all.Add((SPACE, 40, 395, 490, 485));
        all.Add((ENTER, 520, 395, 680, 485));
        return all;
    }
}
