using Halka.Platform;

namespace Halka;

/// <summary>
/// The settings store over the platform preferences: key names are scrambled with a hash drawn once per install and
/// kept under "AKJU", integers are stored as encoded ids. Every write is saved at once and is on the disk when the call
/// returns (the store's writer thread writes it while this one waits), except <see cref="setPrefStringSoon"/>'s.
/// </summary>
public static class PrefManager
{
    public const string HASH_KEY = "AKJU";

    /// <summary>The per-install hash; −1 until the first access of the store fixes it (and while "AKJU" is damaged).</summary>
    public static int hashValue = -1;

    public static int getHash()
    {
        if (hashValue != -1)
        {
            return hashValue;
        }
        IPreferenceStore store = Engine.OpenPreferences();
        if (store.HasKey(HASH_KEY))
        {
            hashValue = Misc.DecodeID(store.GetString(HASH_KEY, ""));
            return hashValue;
        }
        hashValue = Misc.getRandomBetween(CodecConstants.INSTALL_HASH_MIN, CodecConstants.INSTALL_HASH_MAX);
        store.SetString(HASH_KEY, Misc.EncodeID(hashValue));
        saveNow(store);
        return hashValue;
    }

    /// <summary>The stored integer, <paramref name="defaultValue"/> when missing, −1 when the stored text does not decode.</summary>
    public static int getPrefInt(string what, int defaultValue)
    {
        string key = Key(what);
        IPreferenceStore store = Engine.OpenPreferences();
        if (!store.HasKey(key))
        {
            return defaultValue;
        }
        string stored = store.GetString(key, "");
        // Switches are read every frame by what they govern: a text read before decodes as it did then.
        if (decodedInts.TryGetValue(key, out (string text, int value) known) && ReferenceEquals(known.text, stored))
        {
            return known.value;
        }
        int value = Misc.DecodeID(stored);
        decodedInts[key] = (stored, value);
        return value;
    }

    private static readonly Dictionary<string, (string text, int value)> decodedInts = new(StringComparer.Ordinal);
    private static readonly Dictionary<(string what, bool daily), string> scrambledKeys = new();
    private static int scrambledWith = -1;

    public static void setPrefInt(string what, int value) => saveKey(Key(what), Misc.EncodeID(value));

    public static string getPrefString(string what, string defaultValue) => Engine.OpenPreferences().GetString(Key(what), defaultValue);

    public static void setPrefString(string what, string value) => saveKey(Key(what), value);

    /// <summary>As <see cref="setPrefString(string, string)"/>, the text kept as characters in the store's buffer for it.</summary>
    public static void setPrefString(string what, ReadOnlySpan<char> value)
    {
        IPreferenceStore store = Engine.OpenPreferences();
        store.SetChars(Key(what), value);
        saveNow(store);
    }

    /// <summary>
    /// Stores a text and saves it without waiting for the disk: it is written moments later, or when the game
    /// quits. For what is changed by the tap and is no loss to the player if a kill takes the last of it (the
    /// letters placed on the slots); what was paid or won goes through the other writes.
    /// </summary>
    public static void setPrefStringSoon(string what, ReadOnlySpan<char> value)
    {
        IPreferenceStore store = Engine.OpenPreferences();
        store.SetChars(Key(what), value);
        store.Save();
    }

    /// <summary>True when the stored text equals <paramref name="value"/> (a missing one counts as empty), read without making a string.</summary>
    public static bool prefStringEquals(string what, ReadOnlySpan<char> value) =>
        value.SequenceEqual(Engine.OpenPreferences().GetChars(Key(what), ""));

    /// <summary>
    /// Stores several settings and saves once, so that what belongs together (a solve's gold and progress) reaches the
    /// file in one write or not at all. Integers go in as <see cref="intValue"/>.
    /// </summary>
    public static void setPrefs(params (string what, string value)[] values)
    {
        IPreferenceStore store = Engine.OpenPreferences();
        foreach ((string what, string value) in values)
        {
            store.SetString(Key(what), value);
        }
        saveNow(store);
    }

    /// <summary>An integer as the store keeps it, for <see cref="setPrefs"/>.</summary>
    public static string intValue(int value) => Misc.EncodeID(value);

    /// <summary>Stores under the raw key, unscrambled, and saves.</summary>
    public static void saveKey(string key, string value)
    {
        IPreferenceStore store = Engine.OpenPreferences();
        store.SetString(key, value);
        saveNow(store);
    }

    private static void saveNow(IPreferenceStore store)
    {
        store.Save();
        store.Flush();
    }

    /// <summary>The scrambled name of a key, made once per name and install hash.</summary>
    private static string Key(string what)
    {
        int hash = getHash();
        if (hash != scrambledWith)
        {
            scrambledKeys.Clear();
            scrambledWith = hash;
        }
        // The daily puzzle keeps its board under names of its own, so the name depends on which board is kept.
        (string, bool) name = (what, BoardStateKeys.daily);
        if (!scrambledKeys.TryGetValue(name, out string? key))
        {
            key = Misc.encodeString(BoardStateKeys.storedName(what), hash);
            scrambledKeys[name] = key;
        }
        return key;
    }
}
