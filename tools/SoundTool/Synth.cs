namespace Halka.SoundTool;

/// <summary>The small pieces the clips are built from: tones, noise, a filter and level control.</summary>
public static class Synth
{
    public const int Rate = 44100;

    public static float[] Silence(double seconds) => new float[(int)(seconds * Rate)];

    /// <summary>A decaying tone with a few partials (frequency ratio, level), added at <paramref name="start"/> seconds.</summary>
    public static void Tone(float[] into, double start, double freq, double length, double level, double decay,
        (double ratio, double level)[] partials, double attack = 0.004, bool wrap = false)
    {
        int first = (int)(start * Rate), count = (int)(length * Rate);
        for (int i = 0; i < count; i++)
        {
            double t = i / (double)Rate;
            double env = Math.Min(1, t / attack) * Math.Exp(-t / decay) * Math.Min(1, (length - t) / 0.02);
            double v = 0;
            foreach (var (ratio, l) in partials)
            {
                v += l * Math.Sin(2 * Math.PI * freq * ratio * t);
            }
            int at = first + i;
            if (wrap)
            {
                at %= into.Length;
            }
            else if (at >= into.Length)
            {
                break;
            }
            into[at] += (float)(v * env * level);
        }
    }

    /// <summary>A two-pole band-pass filter run over <paramref name="samples"/> in place.</summary>
    public static void BandPass(float[] samples, double centre, double q)
    {
        double w = 2 * Math.PI * centre / Rate, alpha = Math.Sin(w) / (2 * q), a0 = 1 + alpha;
        double b0 = alpha / a0, b2 = -alpha / a0, a1 = -2 * Math.Cos(w) / a0, a2 = (1 - alpha) / a0;
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            double x = samples[i], y = b0 * x + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            samples[i] = (float)y;
        }
    }

    /// <summary>Scales the clip so its loudest sample is <paramref name="peak"/> of full scale.</summary>
    public static float[] Normalize(float[] samples, double peak)
    {
        float max = samples.Max(Math.Abs);
        if (max > 0)
        {
            for (int i = 0; i < samples.Length; i++)
            {
                samples[i] = (float)(samples[i] / max * peak);
            }
        }
        return samples;
    }

    public static double Note(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);
}
