namespace Halka.SoundTool;

/// <summary>
/// The five clips. Peaks are set against the volumes the game plays them at (tap 0.4, gold 0.7, wrong 0.5,
/// applause 0.2, music 0.3), so each lands at a gentle, similar loudness.
/// </summary>
public static class Clips
{
    /// <summary>A soft pop for a letter tap: a short rising sine blip.</summary>
    public static float[] Bubble()
    {
        var s = Synth.Silence(0.14);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Synth.Rate;
            double freq = 380 + 900 * (1 - Math.Exp(-t / 0.025));
            phase += 2 * Math.PI * freq / Synth.Rate;
            double env = Math.Min(1, t / 0.003) * Math.Exp(-t / 0.03);
            s[i] = (float)(Math.Sin(phase) * env + 0.25 * Math.Sin(2 * phase) * env * Math.Exp(-t / 0.01));
        }
        return Synth.Normalize(s, 0.7);
    }

    /// <summary>A bright coin chime: two quick bell notes a fourth apart.</summary>
    public static float[] Gold()
    {
        var s = Synth.Silence(0.75);
        var bell = new[] { (1.0, 1.0), (2.0, 0.35), (2.76, 0.25), (5.4, 0.08) };
        Synth.Tone(s, 0.0, Synth.Note(83), 0.25, 0.7, 0.08, bell, 0.002);
        Synth.Tone(s, 0.07, Synth.Note(88), 0.68, 1.0, 0.2, bell, 0.002);
        return Synth.Normalize(s, 0.6);
    }

    /// <summary>A wrong answer: two short, soft, falling notes a minor third apart, duller than the coin's bell.</summary>
    public static float[] Wrong()
    {
        var s = Synth.Silence(0.36);
        var dull = new[] { (1.0, 1.0), (2.0, 0.3), (3.0, 0.12) };
        Synth.Tone(s, 0.0, Synth.Note(57), 0.14, 1.0, 0.08, dull, 0.003);
        Synth.Tone(s, 0.13, Synth.Note(54), 0.22, 1.0, 0.1, dull, 0.003);
        return Synth.Normalize(s, 0.6);
    }

    /// <summary>About two seconds of a small crowd clapping, with a soft cheer underneath, swelling and dying away.</summary>
    public static float[] Applause()
    {
        const double length = 2.2;
        var random = new Random(7);
        var claps = Synth.Silence(length);
        for (double t = 0; t < length - 0.05; t += 0.003 + random.NextDouble() * 0.01)
        {
            int start = (int)(t * Synth.Rate);
            double level = 0.5 + random.NextDouble() * 0.5;
            int count = (int)(0.02 * Synth.Rate);
            for (int i = 0; i < count && start + i < claps.Length; i++)
            {
                double env = Math.Exp(-i / (0.004 * Synth.Rate));
                claps[start + i] += (float)((random.NextDouble() * 2 - 1) * env * level);
            }
        }
        Synth.BandPass(claps, 1600, 0.7);
        var cheer = Synth.Silence(length);
        for (int i = 0; i < cheer.Length; i++)
        {
            cheer[i] = (float)(random.NextDouble() * 2 - 1);
        }
        Synth.BandPass(cheer, 700, 2.5);
        var s = Synth.Silence(length);
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Synth.Rate;
            double env = Math.Min(1, t / 0.12) * Math.Min(1, (length - t) / 0.9);
            s[i] = (float)((claps[i] + 0.5 * cheer[i] * Math.Sin(Math.PI * Math.Min(1, t / 1.6))) * env);
        }
        // Many overlapping claps, with their sharpest peaks rounded off: the game plays this at a fifth of full
        // volume, so it must be dense to be heard, yet never crack.
        Synth.Normalize(s, 2.5);
        for (int i = 0; i < s.Length; i++)
        {
            s[i] = (float)Math.Tanh(s[i]);
        }
        return Synth.Normalize(s, 0.9);
    }

    /// <summary>
    /// A calm 32-second loop: soft pads, a plucked arpeggio and a bass over eight bars at 60 beats a minute.
    /// Every note's tail wraps round to the start, so the end flows into the beginning without a click.
    /// </summary>
    public static float[] Music()
    {
        const double beat = 1.0;
        int[][] chords =
        {
            new[] { 60, 64, 67, 71 }, new[] { 57, 60, 64, 67 }, new[] { 53, 57, 60, 64 }, new[] { 55, 59, 62, 64 },
            new[] { 52, 55, 59, 62 }, new[] { 57, 60, 64, 67 }, new[] { 50, 53, 57, 60 }, new[] { 55, 59, 62, 65 },
        };
        var s = Synth.Silence(chords.Length * 4 * beat);
        var pad = new[] { (1.0, 1.0), (2.0, 0.2), (3.0, 0.06) };
        var pluck = new[] { (1.0, 1.0), (2.0, 0.45), (3.0, 0.2), (4.0, 0.08) };
        var bass = new[] { (1.0, 1.0), (2.0, 0.3) };
        int[] pattern = { 0, 1, 2, 3, 2, 1, 2, 3 };
        int[] melody = { 76, -1, 74, 72, 72, -1, 71, 69, 69, -1, 72, -1, 71, -1, 67, -1, 71, -1, 69, 67, 69, -1, 72, 74, 74, -1, 72, -1, 71, -1, 74, -1 };
        for (int bar = 0; bar < chords.Length; bar++)
        {
            double start = bar * 4 * beat;
            foreach (int note in chords[bar])
            {
                Synth.Tone(s, start, Synth.Note(note), 4.6 * beat, 0.08, 2.5, pad, 0.6, wrap: true);
            }
            Synth.Tone(s, start, Synth.Note(chords[bar][0] - 12), 4 * beat, 0.22, 1.6, bass, 0.02, wrap: true);
            for (int step = 0; step < 8; step++)
            {
                int note = chords[bar][pattern[step]] + 12;
                Synth.Tone(s, start + step * beat / 2, Synth.Note(note), 1.4, 0.07, 0.35, pluck, 0.003, wrap: true);
            }
            for (int q = 0; q < 4; q++)
            {
                int note = melody[bar * 4 + q];
                if (note > 0)
                {
                    Synth.Tone(s, start + q * beat, Synth.Note(note), 2.0, 0.12, 0.6, pluck, 0.01, wrap: true);
                }
            }
        }
        return Synth.Normalize(s, 0.7);
    }
}
