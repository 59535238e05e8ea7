using Halka.Bench.EmptyWindow;

// EmptyWindow FRAMES [--sprites]: shows FRAMES frames of an empty window, then prints them and the peak memory. With
// --sprites every frame also draws two small pictures the way the game draws its own: the floor of textured drawing.
int frames = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 1;
using var window = new BlankWindow(frames, sprites: args.Contains("--sprites"));
window.Run();
