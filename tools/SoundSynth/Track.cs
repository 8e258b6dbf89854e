using static Brrrista.SoundSynth.Dsp;

namespace Brrrista.SoundSynth;

/// <summary>One partial of a struck sound: frequency ratio, level and decay time in seconds.</summary>
internal readonly record struct Partial(double Ratio, double Amp, double Decay);

/// <summary>
/// A mono buffer that voices are added into. A wrapping track folds anything past its end back
/// onto its start, which is how loops keep their ringing tails across the loop point.
/// </summary>
internal sealed class Track
{
    public Track(int rate, double seconds, bool wraps = false)
        : this(rate, (int)Math.Round(seconds * rate), wraps)
    {
    }

    public Track(int rate, int length, bool wraps)
    {
        Rate = rate;
        Data = new double[length];
        Wraps = wraps;
    }

    public int Rate { get; }

    public double[] Data { get; }

    public bool Wraps { get; }

    /// <summary>Adds <paramref name="voice"/>(t) from <paramref name="start"/>; voice is called once per sample, in order.</summary>
    public void Render(double start, double seconds, Func<double, double> voice, double gain = 1)
    {
        var first = (int)Math.Round(start * Rate);
        var count = (int)Math.Ceiling(seconds * Rate);
        var n = Data.Length;
        for (var i = 0; i < count; i++)
        {
            var value = voice((double)i / Rate);
            var index = first + i;
            if (Wraps)
                index = ((index % n) + n) % n;
            else if (index >= n)
                break;
            else if (index < 0)
                continue;
            Data[index] += gain * value;
        }
    }

    /// <summary>A sine whose pitch and level follow curves; silent above 0.45 of the rate, so sweeps never alias.</summary>
    public void Sine(double start, double seconds, Func<double, double> freq, Func<double, double> amp, double gain = 1)
    {
        var phase = 0.0;
        var limit = Rate * 0.45;
        Render(start, seconds, t =>
        {
            var f = freq(t);
            var value = f < limit ? amp(t) * Math.Sin(TwoPi * phase) : 0;
            phase += f / Rate;
            phase -= Math.Floor(phase);
            return value;
        }, gain);
    }

    /// <summary>Bells, bars and glass: decaying partials, each left out if it would pass 0.45 of the rate.</summary>
    public void Strike(double start, double freq, double gain, double attack, params Partial[] partials)
    {
        foreach (var p in partials)
        {
            var f = freq * p.Ratio;
            if (f >= Rate * 0.45)
                continue;
            Sine(start, attack + p.Decay * 9, _ => f, t => Perc(t, attack, p.Decay), gain * p.Amp);
        }
    }

    /// <summary>A single bubble: a sine that rises in pitch as it dies away.</summary>
    public void Bubble(double start, double freq, double decay, double rise, double gain)
        => Sine(start, decay * 8, t => freq * (1 + rise * (1 - Math.Exp(-t / (decay * 2)))), t => Perc(t, 0.0015, decay), gain);

    /// <summary>
    /// Runs an effect over the whole track. A wrapping track is run through once first so that
    /// filter and echo state at the loop point is the state the end of the loop leaves behind.
    /// </summary>
    public void Process(Func<double, double> effect)
    {
        if (Wraps)
        {
            foreach (var x in Data)
                _ = effect(x);
        }
        for (var i = 0; i < Data.Length; i++)
            Data[i] = effect(Data[i]);
    }

    public void AddReverb(double wet, double size = 0.5, double damp = 0.5)
    {
        var room = new Reverb(Rate, size, damp);
        Process(x => x + wet * room.Process(x));
    }

    public void Lowpass(double cutoff)
    {
        var filter = new OnePole(Rate, cutoff);
        Process(filter.Lowpass);
    }

    public void Mix(Track other, double gain)
    {
        for (var i = 0; i < Math.Min(Data.Length, other.Data.Length); i++)
            Data[i] += gain * other.Data[i];
    }
}
