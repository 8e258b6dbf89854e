using static Brrrista.SoundSynth.Dsp;

namespace Brrrista.SoundSynth;

/// <summary>The band for the gameplay tune. Every voice is additive or filtered noise, so nothing aliases.</summary>
internal static class Instruments
{
    public static void Marimba(Track track, double start, double length, double freq, double gain)
    {
        // Low bars ring longer than high ones.
        var ring = Math.Clamp(0.45 * Math.Sqrt(523.25 / freq), 0.18, 0.8);
        Struck(track, start, length, freq, gain, 0.002, 0.12,
            new Partial(1, 1, ring), new Partial(3.93, 0.22, ring * 0.2), new Partial(9.2, 0.05, ring * 0.06));
    }

    public static void Bell(Track track, double start, double length, double freq, double gain)
    {
        // The slightly sharp twin beats against the fundamental for a gentle shimmer.
        Struck(track, start, length, freq, gain, 0.003, 0.4,
            new Partial(1, 1, 1.0), new Partial(1.002, 0.25, 0.8), new Partial(2.76, 0.22, 0.3),
            new Partial(5.4, 0.07, 0.1), new Partial(8.93, 0.025, 0.05));
    }

    /// <summary>Soft plucked string: harmonics falling off in level, the upper ones dying first.</summary>
    public static void Pluck(Track track, double start, double length, double freq, double gain)
    {
        var partials = new List<Partial>();
        for (var h = 1; h <= 10 && h * freq < 7000; h++)
            partials.Add(new Partial(h, 1 / Math.Pow(h, 1.7), 0.4 / (1 + 0.7 * (h - 1))));
        Struck(track, start, length, freq, gain, 0.003, 0.06, [.. partials]);
    }

    public static void Bass(Track track, double start, double length, double freq, double gain)
    {
        var phase = 0.0;
        track.Render(start, length + 0.1, t =>
        {
            var env = Smooth(t / 0.006) * (0.55 + 0.45 * Math.Exp(-t / 0.18));
            if (t > length)
                env *= 1 - Smooth((t - length) / 0.08);
            var x = TwoPi * phase;
            phase += freq / track.Rate;
            return env * (Math.Sin(x) + 0.35 * Math.Sin(2 * x) + 0.1 * Math.Sin(3 * x));
        }, gain);
    }

    /// <summary>Warm sustained chord tone with a slow swell; two detuned sines and an octave.</summary>
    public static void Pad(Track track, double start, double length, double freq, double gain)
    {
        double Env(double t) => Smooth(t / 0.25) * (t > length ? 1 - Smooth((t - length) / 0.5) : 1);
        track.Sine(start, length + 0.5, _ => freq * 0.9988, Env, gain * 0.5);
        track.Sine(start, length + 0.5, _ => freq * 1.0012, Env, gain * 0.5);
        track.Sine(start, length + 0.5, _ => freq * 2, Env, gain * 0.15);
    }

    public static void Kick(Track track, double start, double gain)
        => track.Sine(start, 0.4, t => Glide(150, 50, t / 0.06), t => Perc(t, 0.003, 0.11), gain);

    public static void Shaker(Track track, Rng rng, double start, double gain)
    {
        var band = new Svf(track.Rate);
        // A few milliseconds of attack keeps it a "tss", never a click.
        track.Render(start, 0.15, t => Perc(t, 0.006, 0.03) * band.Tune(7000, 0.7).Bandpass(rng.Noise()), gain);
    }

    public static void Tick(Track track, double start, double gain)
        => track.Strike(start, 1600, gain, 0.001, new Partial(1, 1, 0.025), new Partial(2.4, 0.25, 0.01));

    // A struck voice that is damped once its note ends, so melodies don't smear.
    private static void Struck(Track track, double start, double length, double freq, double gain, double attack, double damp, params Partial[] partials)
    {
        foreach (var p in partials)
        {
            var f = freq * p.Ratio;
            if (f >= track.Rate * 0.45)
                continue;
            var seconds = Math.Min(attack + p.Decay * 9, length + damp * 9);
            track.Sine(start, seconds, _ => f, t => Perc(t, attack, p.Decay) * (t > length ? Math.Exp(-(t - length) / damp) : 1), gain * p.Amp);
        }
    }
}
