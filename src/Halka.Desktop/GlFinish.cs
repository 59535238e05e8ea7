using System.Runtime.InteropServices;

namespace Halka.Desktop;

/// <summary>
/// Waits until the GPU has drawn everything asked of it. Mesa's threaded software rasteriser hands a render target's
/// pixels back before its last draws have landed, so a screenshot without this shows torn bands.
/// </summary>
internal static class GlFinish
{
    [DllImport("libGL.so.1", EntryPoint = "glFinish")]
    private static extern void Finish();

    public static void Wait()
    {
        try
        {
            Finish();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the system's GL library there is nothing to wait for through it.
        }
    }
}
