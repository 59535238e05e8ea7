namespace Halka.Platform;

/// <summary>
/// Persisted key-value texts with an explicit save, the store under the game's settings. A save may reach the disk
/// after it returns; <see cref="Flush"/> returns once every save before it has.
/// </summary>
public interface IPreferenceStore
{
    bool HasKey(string key);
    string GetString(string key, string defaultValue);
    void SetString(string key, string value);

    /// <summary>
    /// Stores a text given as characters into a buffer the store keeps under <paramref name="key"/>, for a value
    /// rewritten on every tap: it becomes a string only when <see cref="GetString"/> reads it.
    /// </summary>
    void SetChars(string key, ReadOnlySpan<char> value);

    /// <summary>The text under <paramref name="key"/> as characters, read without making a string; <paramref name="defaultValue"/> when missing.</summary>
    ReadOnlySpan<char> GetChars(string key, ReadOnlySpan<char> defaultValue);

    void DeleteKey(string key);
    void Save();
    void Flush();
}
