namespace Halka;

/// <summary>
/// The fixed numbers of the codecs. Stored settings, the puzzle resource and the ids that the game server decodes
/// depend on them: changing any of them makes existing data unreadable, so the game and the server share this class.
/// </summary>
public static class CodecConstants
{
    /// <summary>Offsets of the offset-table codec; all at most 11 so shifted Base64 stays printable ASCII.</summary>
    public static readonly byte[] ENCODE_OFFSETS = { 7, 3, 11, 5, 9, 2, 8, 6, 4, 10 };

    /// <summary>How far the line codec lowers each code unit. Only the control character U+0011 would become a line feed.</summary>
    public const int LINE_SHIFT = 7;

    /// <summary>Multiplies the byte sum of a key name when it is scrambled.</summary>
    public const int NAME_MULTIPLIER = 13;

    /// <summary>Range of the random multiplier of an encoded id; inside 25..624 so it always takes two letters.</summary>
    public const int ID_MULTIPLIER_MIN = 37;
    public const int ID_MULTIPLIER_MAX = 587;

    /// <summary>Added to an id before multiplying, so ids from −7348 upwards give a positive product.</summary>
    public const int ID_OFFSET = 7349;

    /// <summary>Range of the per-install hash that seeds the scrambled key names.</summary>
    public const int INSTALL_HASH_MIN = 11;
    public const int INSTALL_HASH_MAX = 250;
}
