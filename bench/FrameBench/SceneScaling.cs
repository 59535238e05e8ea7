/*
 * Builds synthetic trees and times them against plain arrays of the same count, printing one row
 * per tree size. Wide and Deep make the trees through Add, Frames times whole frames of them, and
 * Removal times emptying one parent. Both time the scene and then its baseline within every round,
 * hand the pair to Figures, and let Print turn the totals into a cost per widget.
 */
using System.Diagnostics;
using System.Numerics;
using Halka.Platform;

namespace Halka.Bench.Frames;

/// <summary>
/// The scene's cost as it grows: frames (step, drawing walk, a press's hit test, every world value stale) of wide trees
/// and of deep ones, and removing every child of one parent at once; rounds in turns with <see cref="FlatWidgets"/>.
/// Linear growth shows as a flat cost per widget down each table.
/// </summary>
public static class SceneScaling
{
    /// <summary>
    /// Lies outside the 1080 by 1920 scene; the scene's hit test and the flat array's test get the
    /// same point.
    /// </summary>
    private static readonly Vector2 Nowhere = new(-50, -50);

    public static void Run(int rounds)
    {
        Console.WriteLine($"scene frames, {rounds} rounds each, scene and flat array in turns");
        Console.WriteLine($"{"tree",-22} {"widgets",8} {"µs/frame",9} {"ns/widget",10} {"flat ns/w",10} {"ratio",7} {"spread",12}");
        foreach (int count in new[] { 100, 1_000, 10_000 })
        {
            Frames($"wide, groups of 10", count, scene => Wide(scene, count), rounds);
        }
        foreach (int depth in new[] { 8, 16, 32, 64, 128 })
        {
            // Widgets grow with depth, from 512 to 8192, so a cost that depends on the number of
            // ancestors shows as ns/widget rising down these rows.
            Frames($"64 chains of depth {depth}", 64 * depth, scene => Deep(scene, 64, depth), rounds);
        }
        Console.WriteLine();
        Console.WriteLine($"{"removing all children",-22} {"widgets",8} {"µs",9} {"ns/widget",10} {"flat ns/w",10} {"ratio",7} {"spread",12}");
        foreach (int count in new[] { 100, 1_000, 10_000 })
        {
            Removal(count, rounds);
        }
    }

    private static void Frames(string name, int count, Action<Scene> build, int rounds)
    {
        var scene = new Scene(1080, 1920);
        build(scene);
        var flat = new FlatWidgets(count);
        // Keeps the widgets handled per round near 200,000 whatever the tree's size: 2000 frames
        // for 100 widgets, 20 for 10,000. The floor of 5 would only matter above 40,000.
        int frames = Math.Max(5, 200_000 / count);
        var figures = new Figures();
        // One round more than asked: round 0 runs both sides but is not recorded, so first-call
        // costs such as JIT compilation stay out of the figures.
        for (int r = 0; r < rounds + 1; r++)
        {
            long start = Stopwatch.GetTimestamp();
            for (int f = 0; f < frames; f++)
            {
                scene.Step(1 / 60f);
                DrawWalk.Run(scene);
                scene.HitTest(Nowhere);
            }
            double sceneMicros = Stopwatch.GetElapsedTime(start).TotalMicroseconds / frames;
            start = Stopwatch.GetTimestamp();
            for (int f = 0; f < frames; f++)
            {
                // The frame number serves as the angle in radians, so the positions are turned
                // afresh each frame.
                flat.Frame(Nowhere, f);
            }
            double flatMicros = Stopwatch.GetElapsedTime(start).TotalMicroseconds / frames;
            if (r > 0)
            {
                figures.Add(sceneMicros, flatMicros);
            }
        }
        Print(name, count, figures);
    }

    private static void Removal(int count, int rounds)
    {
        var figures = new Figures();
        for (int r = 0; r < rounds + 1; r++)
        {
            // Destroying uses the tree up, so each round builds a new one before the clock starts.
            var scene = new Scene(1080, 1920);
            var parent = new SceneObject("parent", scene);
            scene.root.AddChild(parent);
            var kids = new SceneObject[count];
            for (int i = 0; i < count; i++)
            {
                kids[i] = new SceneObject("k", scene);
                parent.AddChild(kids[i]);
            }
            var list = new List<int>(Enumerable.Range(0, count));
            long start = Stopwatch.GetTimestamp();
            foreach (SceneObject k in kids)
            {
                k.Destroy();
            }
            // Timed together with the destroys, so removal work they leave to the step is counted
            // as well.
            scene.Step(1 / 60f);
            double sceneMicros = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            start = Stopwatch.GetTimestamp();
            // The predicate holds for every element, which empties the list in a single linear
            // pass.
            list.RemoveAll(i => i >= 0);
            double flatMicros = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            if (r > 0)
            {
                figures.Add(sceneMicros, flatMicros);
            }
        }
        Print("one parent", count, figures);
    }

    /// <summary>
    /// Takes microseconds for all count widgets: 50 µs over 1000 widgets prints as 50 ns each. The
    /// ratio is the median of the per-round ratios, so it can differ from the quotient of the two
    /// medians printed beside it.
    /// </summary>
    private static void Print(string name, int count, Figures figures)
    {
        (double ratio, double low, double high) = figures.Ratio();
        Console.WriteLine($"{name,-22} {count,8} {figures.GameMedian,9:0.0} {figures.GameMedian * 1000 / count,10:0.0} {figures.BaselineMedian * 1000 / count,10:0.0} {ratio,6:0.0}× {low,5:0.0}–{high,-5:0.0}");
    }

    private static SceneObject Add(SceneObject parent, Vector3 at, bool image)
    {
        var o = new SceneObject("w", parent.scene) { size = new Vector2(10, 10) };
        parent.AddChild(o);
        o.position = at;
        if (image)
        {
            o.AddComponent(new ImageComponent { sprite = new SpriteAsset("tile", "", 10, 10) });
        }
        // Gives the step a component to call on every widget.
        o.AddComponent(new Idle());
        return o;
    }

    /// <summary>
    /// Makes exactly count widgets, top included, which is why i starts at 1. A group is one widget
    /// with nine children; for 100 that gives top, ten groups and 89 children, the last group
    /// holding eight.
    /// </summary>
    private static void Wide(Scene scene, int count)
    {
        SceneObject top = Add(scene.root, new Vector3(540, 960, 0), false);
        top.AddComponent(new Turner());
        SceneObject? group = null;
        for (int i = 1; i < count; i++)
        {
            if (group == null || group.children.Count == 9)
            {
                group = Add(top, new Vector3(i % 1000, i % 1900, 0), true);
            }
            else
            {
                Add(group, new Vector3(i % 1000, i % 1900, 0), true);
            }
        }
    }

    private static void Deep(Scene scene, int chains, int depth)
    {
        SceneObject top = Add(scene.root, new Vector3(540, 960, 0), false);
        top.AddComponent(new Turner());
        for (int c = 0; c < chains; c++)
        {
            SceneObject o = top;
            // The first chain is one shorter to make room for top, so the total is chains * depth:
            // 1 + 7 + 63 * 8 = 512 for depth 8.
            for (int d = 0; d < depth - (c == 0 ? 1 : 0); d++)
            {
                o = Add(o, new Vector3(c * 10 + d, d * 10, 0), true);
            }
        }
    }
}
