namespace Halka.Bench.Frames;

/// <summary>What a run of frames cost: bytes per frame without input and per frame with input, all its bytes, CPU microseconds per frame.</summary>
public readonly record struct FrameRun(double QuietBytes, double InputBytes, long TotalBytes, double Micros);
