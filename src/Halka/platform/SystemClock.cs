namespace Halka.Platform;

public sealed class SystemClock : IClock
{
    // The one reader of the local wall clock: everything else asks this service.
#pragma warning disable RS0030
    public DateTime now => DateTime.Now;
#pragma warning restore RS0030
}
