namespace Halka.Bench.Frames;

/// <summary>What a run of frames cost: bytes per frame without input and per frame with input, CPU microseconds per frame.</summary>
public readonly record struct FrameRun(double QuietBytes, double InputBytes, double Micros);
