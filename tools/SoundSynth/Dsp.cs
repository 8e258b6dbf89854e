namespace Brrrista.SoundSynth;

/// <summary>Small maths helpers shared by every clip.</summary>
internal static class Dsp
{
    public const double TwoPi = 2 * Math.PI;

    public static double Hz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    public static double DbToGain(double db) => Math.Pow(10, db / 20);

    /// <summary>0..1 ramp with flat ends, so fades never leave a corner in the waveform.</summary>
    public static double Smooth(double x)
    {
        x = Math.Clamp(x, 0, 1);
        return x * x * (3 - 2 * x);
    }

    /// <summary>Exponential glide: pitch and filter sweeps sound even when they move in ratios.</summary>
    public static double Glide(double from, double to, double x) => from * Math.Pow(to / from, Math.Clamp(x, 0, 1));

    /// <summary>Struck envelope: a raised-cosine attack (no click) then exponential decay.</summary>
    public static double Perc(double t, double attack, double decay)
    {
        if (t < 0)
            return 0;
        if (t < attack)
            return 0.5 - 0.5 * Math.Cos(Math.PI * t / attack);
        return Math.Exp(-(t - attack) / decay);
    }

    /// <summary>Rise, hold, fall; zero outside. Used for swooshes and swells.</summary>
    public static double Swell(double t, double attack, double hold, double release)
    {
        if (t <= 0)
            return 0;
        if (t < attack)
            return Smooth(t / attack);
        t -= attack;
        if (t < hold)
            return 1;
        t -= hold;
        return t < release ? 1 - Smooth(t / release) : 0;
    }
}

/// <summary>Seeded randomness, so every run writes the same bytes.</summary>
internal sealed class Rng(int seed)
{
    private readonly Random _random = new(seed);

    public double Next() => _random.NextDouble();

    public double Range(double low, double high) => low + (high - low) * _random.NextDouble();

    /// <summary>Uniform in pitch rather than in hertz.</summary>
    public double LogRange(double low, double high) => low * Math.Pow(high / low, _random.NextDouble());

    public double Noise() => 2 * _random.NextDouble() - 1;

    /// <summary>White noise that repeats every <paramref name="length"/> samples, for loops.</summary>
    public double[] NoiseTable(int length)
    {
        var table = new double[length];
        for (var i = 0; i < length; i++)
            table[i] = Noise();
        return table;
    }

    /// <summary>
    /// Smooth random movement in -1..1 that repeats exactly every <paramref name="length"/> samples:
    /// a sum of sines with whole numbers of cycles per loop and random phases.
    /// </summary>
    public double[] Wobble(int length, int lowCycles, int highCycles)
    {
        var table = new double[length];
        for (var k = lowCycles; k <= highCycles; k++)
        {
            var phase = Range(0, Dsp.TwoPi);
            var amp = 1 / Math.Sqrt(k) * Range(0.5, 1);
            for (var i = 0; i < length; i++)
                table[i] += amp * Math.Sin(Dsp.TwoPi * k * i / length + phase);
        }
        var peak = table.Max(Math.Abs);
        for (var i = 0; i < length; i++)
            table[i] /= peak;
        return table;
    }
}
