using System.Text.Json.Serialization;

namespace Halka.Platform;

/// <summary>The preferences file's serializer, made at build time: no reflection when the file is read at start.</summary>
[JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class PreferencesJson : JsonSerializerContext;
