using System.Globalization;

namespace Halka.Protocol;

/// <summary>The duel messages' fields: ";"-separated, numbers in invariant decimal with an optional sign.</summary>
internal static class Fields
{
    public const char Separator = ';';

    public static bool TryNumber(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
