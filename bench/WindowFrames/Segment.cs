namespace Halka.Bench.WindowFrames;

/// <summary>One measured run of frames: whole-process CPU and main-thread bytes per frame.</summary>
public readonly record struct Segment(string What, double CpuMicros, double Bytes);
