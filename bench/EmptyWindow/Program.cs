using Halka.Bench.EmptyWindow;

// EmptyWindow FRAMES: shows FRAMES frames of an empty window, then prints them and the peak memory.
int frames = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 1;
using var window = new BlankWindow(frames);
window.Run();
