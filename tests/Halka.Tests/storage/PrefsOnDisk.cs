using System.Text.Json;
using Halka.Platform;

namespace Halka.Tests.storage;

/// <summary>
/// The game's settings over a real preferences file in a fresh temporary data folder. <see cref="Restart"/> is what a
/// new run of the game sees: a store read anew from the file and the per-install hash not yet known.
/// </summary>
public sealed class PrefsOnDisk : IDisposable
{
    public PrefsOnDisk()
    {
        Folder = Directory.CreateTempSubdirectory("halka-prefs-").FullName;
        Log = new MemoryLog();
        Engine.log = Log;
        Restart();
    }

    public string Folder { get; }
    public MemoryLog Log { get; }
    public string PreferencesFile => Path.Combine(Folder, FilePreferenceStore.fileName);

    public void Restart()
    {
        Engine.preferences = new FilePreferenceStore(Folder);
        PrefManager.hashValue = -1;
    }

    /// <summary>The keys and texts as they lie in the file now.</summary>
    public Dictionary<string, string> Stored() =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(PreferencesFile)) ?? throw new InvalidDataException("the preferences file holds null");

    /// <summary>Changes the file behind the game's back, then restarts.</summary>
    public void EditFile(Action<Dictionary<string, string>> edit)
    {
        var stored = Stored();
        edit(stored);
        File.WriteAllText(PreferencesFile, JsonSerializer.Serialize(stored));
        Restart();
    }

    public void Dispose()
    {
        Engine.preferences = null;
        PrefManager.hashValue = -1;
        Directory.Delete(Folder, recursive: true);
    }
}
