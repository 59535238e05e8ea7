/*
 * Times two ways of decoding the same PNG files in processes that have decoded nothing before. Run
 * is the parent's side: Once starts this same assembly again with "decode-once" and the way to
 * use, and reads back two times. Child is the other side: it decodes the files in the order
 * Pictures gives, notes the time after the second and after the last, and prints both on one line.
 * The two sides depend on that line's format and on the splash's pictures coming first.
 */
using System.Diagnostics;
using Halka.Desktop;
using Halka.Platform;
using StbImageSharp;

namespace Halka.Bench.WindowFrames;

/// <summary>
/// The first decode of a process, as a start meets it: each round starts a fresh process that decodes the splash's
/// two pictures, then every other picture, once, premultiplied, with the window's decoder, and one that does the same
/// through StbImageSharp alone (the decoder before the fast path), in turns.
/// </summary>
public static class FirstDecode
{
    private static string[] Pictures()
    {
        string textures = Path.Combine(ContentStore.defaultRoot, "textures");
        string[] first = { Path.Combine(textures, "back.png"), Path.Combine(textures, "splashname.png") };
        // Sorted, so that every process decodes in the same order; Except keeps the splash's two
        // from coming twice.
        return first.Concat(Directory.GetFiles(textures, "*.png").Order().Except(first)).ToArray();
    }

    public static void Run(int rounds)
    {
        var splash = new List<(double game, double general)>();
        var all = new List<(double game, double general)>();
        // Round 0 runs but isn't counted, since its reads warm the disk cache for those after; 9
        // rounds start 20 processes.
        for (int i = 0; i <= rounds; i++)
        {
            (double gameSplash, double gameAll) = Once("fast");
            (double generalSplash, double generalAll) = Once("general");
            if (i > 0)
            {
                splash.Add((gameSplash, generalSplash));
                all.Add((gameAll, generalAll));
            }
        }
        Console.WriteLine($"first decode in a fresh process, {rounds} rounds in turns: the window's decoder against StbImageSharp alone");
        Report("the splash's two pictures", splash);
        Report($"all {Pictures().Length} pictures", all);
    }

    private static void Report(string what, List<(double game, double general)> pairs)
    {
        static double Median(IEnumerable<double> v)
        {
            var s = v.OrderBy(x => x).ToList();
            // An even count takes the mean of the middle two: of four values, s[1] and s[2].
            return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
        }
        // Ratios are taken within each round, then their median, which can differ from the ratio
        // of the medians: pairs 10/20, 20/80 and 30/30 give 0.50, though the medians are 20 and
        // 30.
        var ratios = pairs.Select(p => p.game / p.general).ToList();
        Console.WriteLine($"  {what,-28} window's decoder {Median(pairs.Select(p => p.game)),6:0.0} ms  StbImageSharp {Median(pairs.Select(p => p.general)),6:0.0} ms  ratio {Median(ratios):0.00}× (spread {ratios.Min():0.00}–{ratios.Max():0.00})");
    }

    private static (double splash, double all) Once(string how)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(typeof(FirstDecode).Assembly.Location);
        info.ArgumentList.Add("decode-once");
        info.ArgumentList.Add(how);
        using Process p = Process.Start(info)!;
        // Reads to the end before waiting, so the child can't block on a full pipe. "12.34 150.20"
        // gives the two parts; anything else the child printed before them would shift them.
        string[] parts = p.StandardOutput.ReadToEnd().Trim().Split(' ');
        p.WaitForExit();
        return (double.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>In the fresh process: milliseconds to the splash's pictures decoded, and to all of them.</summary>
    public static void Child(string how)
    {
        string[] pictures = Pictures();
        // Started after the files are listed, so neither that nor the runtime's start counts, but
        // each file's reading does.
        long start = Stopwatch.GetTimestamp();
        double splash = 0;
        for (int i = 0; i < pictures.Length; i++)
        {
            if (how == "fast")
            {
                using DecodedPicture picture = PictureDecoder.Decode(pictures[i]);
            }
            else
            {
                using FileStream file = File.OpenRead(pictures[i]);
                byte[] pixels = ImageResult.FromStream(file, ColorComponents.RedGreenBlueAlpha).Data;
                // StbImageSharp gives straight alpha, so this way must premultiply too for equal
                // work. Adding 127 rounds to the nearest: 101 at alpha 128 is 12928 / 255 = 50.7
                // and becomes 51. Opaque pixels would not change and are passed over.
                for (int j = 0; j < pixels.Length; j += 4)
                {
                    int a = pixels[j + 3];
                    if (a != 255)
                    {
                        pixels[j] = (byte)((pixels[j] * a + 127) / 255);
                        pixels[j + 1] = (byte)((pixels[j + 1] * a + 127) / 255);
                        pixels[j + 2] = (byte)((pixels[j + 2] * a + 127) / 255);
                    }
                }
            }
            // Index 1 is the second of the splash's pictures, so both are decoded by now.
            if (i == 1)
            {
                splash = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
        }
        double all = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        // Invariant culture, as Once parses it, so a decimal comma can't appear.
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{splash:0.00} {all:0.00}"));
    }
}
