/*
 * Renders the clips one after another in memory and writes each as a WAV file, replacing any
 * earlier one, under the root given as first argument or else found by RepositoryRoot.
 */
using Halka.Tools;
namespace Halka.SoundTool;

/// <summary>Writes the clips "bubble", "gold", "wrong", "applause" and "music" into the game's sound folder.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string root = args.Length > 0 ? args[0] : RepositoryRoot.Find();
        string folder = Path.Combine(root, "src", "Halka", "Content", "sound");
        Directory.CreateDirectory(folder);
        var clips = new (string name, Func<float[]> make)[]
        {
            ("bubble", Clips.Bubble), ("gold", Clips.Gold), ("wrong", Clips.Wrong), ("applause", Clips.Applause), ("music", Clips.Music),
        };
        foreach (var (name, make) in clips)
        {
            float[] samples = make();
            Wav.Write(Path.Combine(folder, name + ".wav"), samples, Synth.Rate);
            // The cast avoids integer division, which would drop the fraction: 66150 samples at
            // 44100 give 1.5, not 1.
            Console.WriteLine($"{name}.wav: {samples.Length / (double)Synth.Rate:0.00} s");
        }
        return 0;
    }
}
