using System.Text.Json.Serialization;

namespace Halka.Desktop;

/// <summary>The reminder file's serializer, made at build time: the game schedules its reminder at every start, and reflection would cost that start tens of milliseconds.</summary>
[JsonSerializable(typeof(ReminderBook))]
internal sealed partial class ReminderJson : JsonSerializerContext;
