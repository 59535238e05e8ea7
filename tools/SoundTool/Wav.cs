/*
 * Writes a 44-byte header and then the samples, relying on BinaryWriter being little-endian, as
 * RIFF requires.
 */
using System.Text;

namespace Halka.SoundTool;

/// <summary>Writes mono 16-bit PCM WAV files.</summary>
public static class Wav
{
    public static void Write(string path, float[] samples, int sampleRate)
    {
        using var writer = new BinaryWriter(File.Create(path));
        int dataBytes = samples.Length * 2;
        writer.Write(Encoding.ASCII.GetBytes("RIFF"));
        // Counts the bytes after this field, 36 of header plus the data, so 100 samples give 236.
        writer.Write(36 + dataBytes);
        writer.Write(Encoding.ASCII.GetBytes("WAVE"));
        writer.Write(Encoding.ASCII.GetBytes("fmt "));
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(sampleRate);
        writer.Write(sampleRate * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write(Encoding.ASCII.GetBytes("data"));
        writer.Write(dataBytes);
        foreach (float s in samples)
        {
            // Clamping first limits the product to ±32767; a louder sample would otherwise not fit
            // in a short.
            writer.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue));
        }
    }
}
