namespace Brrrista.SoundSynth;

/// <summary>A finished clip, ready to write. Loops are written so that the last sample flows into the first.</summary>
internal sealed record Clip(string Name, int SampleRate, double[] Samples, bool Loops)
{
    public double Seconds => Samples.Length / (double)SampleRate;

    public static Clip OneShot(string name, Track track, double peakDb = -3, double fadeOut = 0.03)
        => new(name, track.Rate, Master.OneShot(track, peakDb, fadeOut), false);

    public static Clip Loop(string name, int rate, int length, Func<int, double> step, double peakDb = -3)
        => new(name, rate, Master.Loop(rate, length, step, peakDb), true);
}

/// <summary>Final clean-up: DC removal, click-free edges and peak normalisation.</summary>
internal static class Master
{
    public static double[] OneShot(Track track, double peakDb, double fadeOut)
    {
        var data = (double[])track.Data.Clone();
        var dc = new DcBlocker(track.Rate);
        for (var i = 0; i < data.Length; i++)
            data[i] = dc.Process(data[i]);

        var fadeInLength = Math.Max(1, (int)(0.002 * track.Rate));
        var fadeOutLength = Math.Max(1, (int)(fadeOut * track.Rate));
        for (var i = 0; i < fadeInLength; i++)
            data[i] *= Dsp.Smooth((double)i / fadeInLength);
        for (var i = 0; i < fadeOutLength; i++)
            data[data.Length - 1 - i] *= Dsp.Smooth((double)i / fadeOutLength);

        Normalise(data, peakDb);
        return data;
    }

    /// <summary>
    /// Renders a seamless loop. <paramref name="step"/> gets the position inside the loop and must only
    /// read sources that repeat with the loop (noise tables, wobbles, wrapped tracks). The chain is run
    /// for two warm-up laps so every filter has settled into its periodic state; the third lap is kept.
    /// </summary>
    public static double[] Loop(int rate, int length, Func<int, double> step, double peakDb)
    {
        var dc = new DcBlocker(rate);
        var data = new double[length];
        for (var lap = 0; lap < 3; lap++)
        {
            for (var i = 0; i < length; i++)
            {
                var y = dc.Process(step(i));
                if (lap == 2)
                    data[i] = y;
            }
        }

        // A constant shift keeps the seam intact.
        var mean = data.Average();
        for (var i = 0; i < length; i++)
            data[i] -= mean;

        Normalise(data, peakDb);
        return data;
    }

    /// <summary>For music already rendered into a wrapping track.</summary>
    public static double[] Loop(Track track, double peakDb)
        => Loop(track.Rate, track.Data.Length, i => track.Data[i], peakDb);

    public static void Normalise(double[] data, double peakDb)
    {
        var peak = data.Max(Math.Abs);
        if (peak <= 0)
            return;
        var gain = Dsp.DbToGain(peakDb) / peak;
        for (var i = 0; i < data.Length; i++)
            data[i] *= gain;
    }
}
