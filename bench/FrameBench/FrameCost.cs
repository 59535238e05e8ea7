using System.Diagnostics;
using Halka.Platform;

namespace Halka.Bench.Frames;

/// <summary>
/// Bytes allocated and CPU time of a run of frames on the calling thread, a step and the drawing walk each. Frames
/// that got input are also counted apart: a tap may build things, the frames of its animation must not.
/// </summary>
public static class FrameCost
{
    public static FrameRun Measure(Scene scene, int frames, Func<int, bool>? beforeFrame = null)
    {
        long inputBytes = 0;
        int inputFrames = 0;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            bool input = beforeFrame?.Invoke(i) ?? false;
            long before = input ? GC.GetAllocatedBytesForCurrentThread() : 0;
            scene.Step(1 / 60f);
            DrawWalk.Run(scene);
            if (input)
            {
                inputFrames++;
                inputBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }
        double micros = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        long total = GC.GetAllocatedBytesForCurrentThread() - bytes;
        int quiet = frames - inputFrames;
        return new FrameRun(
            quiet == 0 ? 0 : (total - inputBytes) / (double)quiet,
            inputFrames == 0 ? 0 : inputBytes / (double)inputFrames,
            total,
            micros / frames);
    }
}
