using System.Buffers;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Halka.Platform;

/// <summary>
/// The preferences as one JSON object of texts in a file of the data folder. The file is read once when the store is
/// made; a save serialises the store on the caller's thread into a buffer it keeps and hands the bytes to a
/// <see cref="BackgroundFileWriter"/>, which replaces the file whole through <see cref="AtomicFile"/>, so a kill or a
/// power cut at any moment leaves the old or the new content. A save is on the disk once <see cref="Flush"/> returns.
/// A file that cannot be read is moved aside and logged, and the store starts empty.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    public const string fileName = "prefs.json";

    private readonly Dictionary<string, StoredText> values;
    private readonly ArrayBufferWriter<byte> serialised = new(4096);
    private readonly Utf8JsonWriter json;
    private readonly BackgroundFileWriter writer;

    public FilePreferenceStore(string directory)
    {
        path = Path.Combine(directory, fileName);
        values = Load(path) ?? new Dictionary<string, StoredText>(StringComparer.Ordinal);
        json = new Utf8JsonWriter(serialised, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        // The store holds the account's confirmation, so only its owner may read it.
        writer = new BackgroundFileWriter(path, ownerOnly: true, "preferences");
    }

    public string path { get; }

    public bool HasKey(string key) => values.ContainsKey(key);

    public string GetString(string key, string defaultValue)
    {
        ref StoredText stored = ref CollectionsMarshal.GetValueRefOrNullRef(values, key);
        return Unsafe.IsNullRef(ref stored) ? defaultValue : stored.AsString();
    }

    public void SetString(string key, string value) => CollectionsMarshal.GetValueRefOrAddDefault(values, key, out _).Set(value ?? "");

    public void SetChars(string key, ReadOnlySpan<char> value) => CollectionsMarshal.GetValueRefOrAddDefault(values, key, out _).Set(value);

    /// <summary>The stored characters are the store's own: read them before the next write.</summary>
    public ReadOnlySpan<char> GetChars(string key, ReadOnlySpan<char> defaultValue)
    {
        ref StoredText stored = ref CollectionsMarshal.GetValueRefOrNullRef(values, key);
        return Unsafe.IsNullRef(ref stored) ? defaultValue : stored.span;
    }

    public void DeleteKey(string key) => values.Remove(key);

    /// <summary>
    /// Hands the whole store to the writer and returns before it is on the disk; a failed write is logged and the
    /// values stay in memory for the next save.
    /// </summary>
    public void Save()
    {
        serialised.ResetWrittenCount();
        json.Reset(serialised);
        json.WriteStartObject();
        foreach (KeyValuePair<string, StoredText> pair in values)
        {
            json.WriteString(pair.Key, pair.Value.span);
        }
        json.WriteEndObject();
        json.Flush();
        writer.Hand(serialised.WrittenSpan);
    }

    /// <summary>Returns once every save before it is on the disk (or has failed and been logged).</summary>
    public void Flush() => writer.Flush();

    private static Dictionary<string, StoredText>? Load(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }
        try
        {
            return Parse(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            MoveAside(path, e.Message);
        }
        return null;
    }

    /// <summary>
    /// The file's one object of texts, read token by token: the serializer's first use would set up its options and
    /// converters, tens of milliseconds of the start, for an object this flat. A value that is not a text, or anything
    /// else than one object, is an error; a key given twice keeps its last value.
    /// </summary>
    private static Dictionary<string, StoredText> Parse(ReadOnlySpan<byte> utf8)
    {
        var reader = new Utf8JsonReader(utf8.StartsWith("\uFEFF"u8) ? utf8[3..] : utf8);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException("it holds no object of texts");
        }
        var values = new Dictionary<string, StoredText>(StringComparer.Ordinal);
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string key = reader.GetString()!;
            if (!reader.Read() || reader.TokenType != JsonTokenType.String)
            {
                throw new JsonException($"its {key} holds no text");
            }
            values[key] = new StoredText(reader.GetString()!);
        }
        // Past the object's end only white space may follow; the reader throws on anything else.
        if (reader.TokenType != JsonTokenType.EndObject || reader.Read())
        {
            throw new JsonException("it holds no object of texts");
        }
        return values;
    }

    private static void MoveAside(string path, string reason)
    {
#pragma warning disable RS0030 // The set-aside file is named by the machine's local time for the person who finds it.
        string stamped = $"{path}.unreadable-{DateTime.Now:yyyyMMdd-HHmmss}";
#pragma warning restore RS0030
        string aside = stamped;
        for (int n = 2; File.Exists(aside); n++)
        {
            aside = $"{stamped}-{n}";
        }
        try
        {
            File.Move(path, aside);
            Engine.log.Write($"preferences {path} unreadable ({reason}); moved to {aside}, starting with defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.log.Write($"preferences {path} unreadable ({reason}) and cannot be moved aside ({e.Message}); starting with defaults");
        }
    }
}
