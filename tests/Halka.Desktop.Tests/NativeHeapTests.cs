using System.Runtime.Versioning;

namespace Halka.Desktop.Tests;

/// <summary>The C heap's thresholds reach glibc: the library is found, the call bound and the option taken.</summary>
[SupportedOSPlatform("linux")]
public sealed class NativeHeapTests
{
    [Fact]
    public void Glibc_takes_the_trim_threshold()
    {
        Assert.True(NativeHeap.KeepSmall());
    }
}
