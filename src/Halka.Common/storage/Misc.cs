using System.Text;

namespace Halka;

/// <summary>
/// The program's small pure services: the one random source, letter numbers and encoded ids, key-name scrambling,
/// the two text codecs, Base64, Turkish upper case, the direction angle and the clock counted from 2020.
/// Its static state is set on first use and never changes afterwards, except the seams a host may replace.
/// </summary>
public static class Misc
{
    public static Random random = new();

    /// <summary>The device's local date-time; the game points it at its clock service so tests can set the time.</summary>
    // The seam's default for a host that sets no clock (the server, the tools): the local time is what it stands for.
#pragma warning disable RS0030
    public static Func<DateTime> localNow = () => DateTime.Now;
#pragma warning restore RS0030

    public static readonly byte[] encodeOffsets = (byte[])CodecConstants.ENCODE_OFFSETS.Clone();
    public const string turkishBig = "ABCÇDEFGĞHIİJKLMNOÖPRSŞTUÜVYZ";
    public const string turkishLtt = "abcçdefgğhıijklmnoöprsştuüvyz";

    private static readonly DateTime Epoch = new(2020, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    private static readonly object randomGate = new();

    /// <summary>
    /// Both bounds included; computed in 64 bits so that <c>max</c> = int.MaxValue does not overflow. Locked because the
    /// game server draws from request threads, and a generator used by two threads at once can get stuck on zeros.
    /// </summary>
    public static int getRandomBetween(int min, int max)
    {
        lock (randomGate)
        {
            return (int)random.NextInt64(min, (long)max + 1);
        }
    }

    public static string generateRandomID(int length)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < length; i++)
        {
            sb.Append((char)getRandomBetween('A', 'Z'));
        }
        return sb.ToString();
    }

    /// <summary>Base 25 in the letters A..Y, least significant first; zero and below give the empty text.</summary>
    public static string Int64ToString(long Value)
    {
        Span<char> digits = stackalloc char[MostDigits];
        return new string(digits[..WriteBase25(Value, digits)]);
    }

    /// <summary>The digits of a long in base 25: 25^14 passes its largest value.</summary>
    private const int MostDigits = 14;

    /// <summary>Writes <see cref="Int64ToString"/>'s digits into <paramref name="into"/>; how many.</summary>
    private static int WriteBase25(long value, Span<char> into)
    {
        int n = 0;
        while (value > 0)
        {
            into[n++] = (char)('A' + value % 25);
            if (value <= 24)
            {
                break;
            }
            value /= 25;
        }
        return n;
    }

    public static long StringToInt64(string Value)
    {
        long result = 0;
        for (int i = Value.Length - 1; i >= 0; i--)
        {
            result = unchecked(result * 25 + (Value[i] - 'A'));
        }
        return result;
    }

    public static string EncodeID(int ID) => EncodeID(ID, drawIDMultiplier());

    /// <summary>The random draw of <see cref="EncodeID(int)"/>, for a caller that draws on one thread and encodes on another.</summary>
    public static int drawIDMultiplier() => getRandomBetween(CodecConstants.ID_MULTIPLIER_MIN, CodecConstants.ID_MULTIPLIER_MAX);

    /// <summary>The id encoded with the multiplier <paramref name="m"/> drawn by <see cref="drawIDMultiplier"/>.</summary>
    public static string EncodeID(int ID, int m)
    {
        long p = m * ((long)ID + CodecConstants.ID_OFFSET);
        // Both numbers' digits into one buffer, so a stored number is one text made, not three.
        Span<char> digits = stackalloc char[2 * MostDigits];
        int n = WriteBase25(m, digits);
        n += WriteBase25(p, digits[n..]);
        return new string(digits[..n]);
    }

    /// <summary>The id, or −1 for any text that is not a valid encoded id.</summary>
    public static int DecodeID(string? IDKey)
    {
        if (IDKey == null || IDKey.Length < 2)
        {
            return -1;
        }
        long m = ReadIdLetters(IDKey.Substring(0, 2));
        long p = ReadIdLetters(IDKey.Substring(2));
        if (m <= 0 || p < 0)
        {
            return -1;
        }
        long q = p / m;
        if (q * m != p || q - CodecConstants.ID_OFFSET > int.MaxValue)
        {
            return -1;
        }
        return (int)(q - CodecConstants.ID_OFFSET);
    }

    /// <summary>
    /// Like <see cref="StringToInt64"/>, but only for what <see cref="Int64ToString"/> writes: −1 for a letter
    /// outside A..Y or a number past 64 bits, since ids arrive from clients and must not wrap around.
    /// </summary>
    private static long ReadIdLetters(string Value)
    {
        long result = 0;
        try
        {
            for (int i = Value.Length - 1; i >= 0; i--)
            {
                if (Value[i] < 'A' || Value[i] > 'Y')
                {
                    return -1;
                }
                result = checked(result * 25 + (Value[i] - 'A'));
            }
        }
        catch (OverflowException)
        {
            return -1;
        }
        return result;
    }

    /// <summary>A stable scrambled name for a settings key; not meant to be decoded.</summary>
    public static string encodeString(string str, int startValue)
    {
        // Per code unit, so a surrogate pair counts as two question marks.
        int[] b = str.Select(c => c > 127 ? '?' : (int)c).ToArray();
        int sum = 0;
        foreach (int x in b)
        {
            sum = unchecked(sum + x);
        }
        int k = unchecked(startValue + CodecConstants.NAME_MULTIPLIER * sum) % 256;
        var sb = new StringBuilder();
        for (int i = 0; i < b.Length; i++)
        {
            int v = (b[i] ^ (unchecked(k * (i + 1)) % 256)) & 0xFF;
            sb.Append(Int64ToString(v));
        }
        return sb.ToString();
    }

    /// <summary>Offset-table codec: a digit choosing the start in the table, then the shifted Base64 of the UTF-8 bytes.</summary>
    public static string encodeStr(string str)
    {
        int r = getRandomBetween(0, encodeOffsets.Length - 1);
        byte[] t = Encoding.ASCII.GetBytes(Convert.ToBase64String(Encoding.UTF8.GetBytes(str)));
        for (int i = 0; i < t.Length; i++)
        {
            t[i] = unchecked((byte)(t[i] - encodeOffsets[(i + r) % encodeOffsets.Length]));
        }
        return (char)('0' + r) + Encoding.ASCII.GetString(t);
    }

    /// <summary>Reads what <see cref="encodeStr"/> made; any other text gives the empty text rather than an error.</summary>
    public static string decodeStr(string str)
    {
        byte[] s = Encoding.UTF8.GetBytes(str ?? "");
        if (s.Length == 0 || s[0] < '0' || s[0] > '9')
        {
            return "";
        }
        int r = s[0] - '0';
        var u = new byte[s.Length - 1];
        for (int i = 0; i < u.Length; i++)
        {
            u[i] = unchecked((byte)(s[i + 1] + encodeOffsets[(r + i) % encodeOffsets.Length]));
        }
        return FromBase64(Encoding.Latin1.GetString(u));
    }

    /// <summary>Line codec, the direction used when the puzzle resource is written.</summary>
    public static string newEncodeStr(string str) => ShiftUnits(str, -CodecConstants.LINE_SHIFT);

    public static string newDecodeStr(string str) => ShiftUnits(str, CodecConstants.LINE_SHIFT);

    /// <summary>Decodes <paramref name="str"/> into <paramref name="into"/>, of the same length.</summary>
    public static void newDecodeStr(ReadOnlySpan<char> str, Span<char> into)
    {
        for (int i = 0; i < str.Length; i++)
        {
            into[i] = unchecked((char)(str[i] + CodecConstants.LINE_SHIFT));
        }
    }

    public static string ToBase64(string input) => Convert.ToBase64String(Encoding.UTF8.GetBytes(input));

    /// <summary>The UTF-8 text of the decoded bytes; text that is not Base64 gives the empty text.</summary>
    public static string FromBase64(string input)
    {
        try
        {
            return Encoding.UTF8.GetString(Convert.FromBase64String(input));
        }
        catch (FormatException)
        {
            return "";
        }
    }

    /// <summary>Raises by the Turkish alphabet alone, with no locale rules: i to İ, ı to I; everything else passes.</summary>
    public static string getTurkishUpper(string text)
    {
        var chars = text.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            int j = turkishLtt.IndexOf(chars[i]);
            if (j >= 0)
            {
                chars[i] = turkishBig[j];
            }
        }
        return new string(chars);
    }

    /// <summary>Degrees counter-clockwise from +x, for a y axis growing downward (straight up is 90).</summary>
    public static float getAngle(float fromX, float fromY, float toX, float toY)
    {
        float dy = toY - fromY;
        if (dy == 0)
        {
            return toX < fromX ? 180 : 0;
        }
        float dx = toX - fromX;
        if (dx == 0)
        {
            return toY < fromY ? 90 : 270;
        }
        float ratio = Math.Abs(dy / dx);
        float t = (float)(Math.Atan(ratio) * 180.0 / Math.PI);
        if (dx > 0 && dy < 0)
        {
            return t;
        }
        if (dx < 0 && dy < 0)
        {
            return 180 - t;
        }
        if (dx < 0 && dy > 0)
        {
            return 180 + t;
        }
        if (dx > 0 && dy > 0)
        {
            return 360 - t;
        }
        return 0;
    }

    public static double getCurrentMs() => (localNow() - Epoch).TotalMilliseconds;

    public static DateTime getTime(double millisecond) => Epoch.AddMilliseconds(millisecond);

    private static string ShiftUnits(string str, int shift)
    {
        var chars = str.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            chars[i] = unchecked((char)(chars[i] + shift));
        }
        return new string(chars);
    }
}
