using Halka.Headless;

namespace Halka.Bench.Frames;

/// <summary>
/// One screen of the game to measure: what brings it on (unmeasured, before each round) and what a measured frame
/// feeds in, true on the frames that got input.
/// </summary>
public sealed record Screen(string Name, Action<HeadlessHost> Prepare, Func<HeadlessHost, int, bool>? PerFrame = null);
