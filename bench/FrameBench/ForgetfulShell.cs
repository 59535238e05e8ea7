using Halka.Platform;

namespace Halka.Bench.Frames;

/// <summary>A shell for long runs: says yes to every address and share and remembers none of them.</summary>
public sealed class ForgetfulShell : ISystemShell
{
    public bool OpenAddress(string address) => true;

    public bool ShareText(string text) => true;
}
