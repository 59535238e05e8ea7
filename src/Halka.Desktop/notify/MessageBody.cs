using Tmds.DBus.Protocol;

namespace Halka.Desktop;

/// <summary>Writes the body of a D-Bus message; the writer is a ref struct, so it is passed on, never copied.</summary>
public delegate void MessageBody(ref MessageWriter writer);
