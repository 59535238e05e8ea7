using System.Numerics;

namespace Halka.Bench.Frames;

/// <summary>The baseline of the scene's figures: the same number of widgets as plain structs in one array, each moved, turned and tested once a frame.</summary>
public sealed class FlatWidgets
{
    private readonly Vector2[] positions;
    private readonly Vector2[] scales;
    private readonly float[] turns;
    private readonly int[] steps;

    public FlatWidgets(int count)
    {
        positions = new Vector2[count];
        scales = new Vector2[count];
        turns = new float[count];
        steps = new int[count];
        for (int i = 0; i < count; i++)
        {
            positions[i] = new Vector2(i % 1000, i / 1000f);
            scales[i] = Vector2.One;
        }
    }

    public float Frame(Vector2 probe, float turn)
    {
        float c = MathF.Cos(turn);
        float s = MathF.Sin(turn);
        float sum = 0;
        for (int i = 0; i < positions.Length; i++)
        {
            steps[i]++;
            Vector2 p = positions[i];
            var world = new Vector2(p.X * c - p.Y * s, p.X * s + p.Y * c) * scales[i];
            turns[i] = turn;
            sum += world.X + turns[i];
            Vector2 d = probe - world;
            if (MathF.Abs(d.X) < 1 && MathF.Abs(d.Y) < 1)
            {
                sum += 1;
            }
        }
        return sum;
    }
}
