using Halka.Platform;

namespace Halka.Bench.Frames;

/// <summary>
/// For every picture, the largest size it is drawn at on any screen, against its own size: the pictures drawn much
/// smaller than they are cost decoding, upload and memory for nothing.
/// </summary>
public struct DrawnSizes : ISceneVisitor
{
    public Dictionary<string, (int width, int height, float drawnWidth, float drawnHeight)> Largest { get; init; }

    public void Visit(SceneObject obj, float alpha)
    {
        if (obj.GetComponent<ImageComponent>() is { visible: true, sprite: { } sprite })
        {
            System.Numerics.Vector2 drawn = obj.size * System.Numerics.Vector2.Abs(obj.worldScale);
            Largest.TryGetValue(sprite.name, out var seen);
            Largest[sprite.name] = (sprite.width, sprite.height, Math.Max(seen.drawnWidth, drawn.X), Math.Max(seen.drawnHeight, drawn.Y));
        }
    }

    public static void Run()
    {
        var host = Screens.Boot();
        var sizes = new DrawnSizes { Largest = new() };
        foreach (Screen screen in Screens.All())
        {
            screen.Prepare(host);
            for (int f = 0; f < 120; f++)
            {
                screen.PerFrame?.Invoke(host, f);
                host.Scene.Step(1 / 60f);
                host.Scene.VisitInDrawingOrder(ref sizes);
            }
        }
        Console.WriteLine($"{"picture",-18} {"pixels",12} {"largest drawn",14} {"share",6} {"MB",6}");
        foreach ((string name, var s) in sizes.Largest.OrderByDescending(p => p.Value.width * p.Value.height))
        {
            Console.WriteLine($"{name,-18} {$"{s.width}x{s.height}",12} {$"{s.drawnWidth:0}x{s.drawnHeight:0}",14} {s.drawnWidth / s.width,6:0.00} {s.width * s.height * 4 / 1e6,6:0.0}");
        }
    }
}
