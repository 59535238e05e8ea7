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
    void DeleteKey(string key);
    void Save();
    void Flush();
}
