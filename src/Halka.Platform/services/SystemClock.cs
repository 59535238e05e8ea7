namespace Halka.Platform;

public sealed class SystemClock : IClock
{
    // The one reader of the local wall clock: everything else asks this service.
#pragma warning disable RS0030
#pragma warning disable RS0030 // The one clock that reads the machine's time; everything else reads it through IClock.
    public DateTime now => DateTime.Now;
#pragma warning restore RS0030
#pragma warning restore RS0030
}
