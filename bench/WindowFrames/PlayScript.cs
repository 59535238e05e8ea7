using System.Globalization;
using System.Text;

namespace Halka.Bench.WindowFrames;

/// <summary>
/// A minute of play as an input script for the game's --input: into the board, then every half second a ring letter,
/// another, the eraser twice, a shuffle every three seconds, and halfway a trip back to the menu and into the board.
/// Places are those of a 1080 × 1920 screen, in thousandths.
/// </summary>
public static class PlayScript
{
    private static readonly (int x, int y)[] Ring = { (500, 522), (283, 580), (717, 580), (228, 714), (770, 714), (378, 821), (620, 821) };
    private const string Play = "500 360";
    private const string Shuffle = "71 507";

    public static string Minute(double seconds = 60)
    {
        var script = new StringBuilder();
        void Line(double at, string what) => script.Append(CultureInfo.InvariantCulture, $"{at:0.00} {what}\n");
        Line(1.5, $"tap {Play}");
        Line(3.2, "key Enter");
        int step = 0;
        for (double at = 4; at < seconds - 1; at += 0.5, step++)
        {
            if (at is >= 30 and < 34)
            {
                // Back to the menu and into the board again.
                if (at is 30 or 31.5)
                {
                    Line(at, at == 30 ? "key Escape" : $"tap {Play}");
                }
                continue;
            }
            (int x, int y) = Ring[step % Ring.Length];
            Line(at, (step % 6) switch
            {
                0 or 1 => $"tap {x} {y}",
                2 or 3 => "key Backspace",
                4 => $"tap {Shuffle}",
                _ => $"tap {Ring[(step + 3) % Ring.Length].x} {Ring[(step + 3) % Ring.Length].y}",
            });
        }
        return script.ToString();
    }
}
