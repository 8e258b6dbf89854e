using static Brrrista.SoundSynth.Dsp;

namespace Brrrista.SoundSynth;

/// <summary>
/// The looping clips: FillCup, DrinkSlush, WaterSound, FreezerOnSound, Blender and FillFlavor.
/// Every source here repeats exactly with the loop (noise tables, whole-cycle wobbles and tones,
/// events on a wrapping track), and <see cref="Master.Loop(int, int, Func{int, double}, double)"/>
/// settles the filters before keeping a lap, so the last sample runs straight into the first.
/// </summary>
internal static class LoopEffects
{
    private const int Rate = 22050;

    private static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    public static Clip FillCup()
    {
        const double Seconds = 2.0;
        var n = Samples(Seconds);
        var rng = new Rng(401);
        var noise = rng.NoiseTable(n);
        var flow = rng.Wobble(n, 1, 8);
        var tone = rng.Wobble(n, 3, 14);

        // Ice crystals in the slush: many tiny grains that open a crunchy band of noise.
        var grains = new Track(Rate, n, wraps: true);
        for (var k = 0; k < 90; k++)
        {
            var g = rng.Range(0.2, 0.6);
            grains.Render(rng.Range(0, Seconds), 0.05, t => g * Perc(t, 0.002, 0.008));
        }
        var gurgles = new Track(Rate, n, wraps: true);
        for (var k = 0; k < 12; k++)
            gurgles.Bubble(rng.Range(0, Seconds), rng.LogRange(160, 420), rng.Range(0.03, 0.07), rng.Range(0.8, 1.6), rng.Range(0.35, 0.7));

        var thick = new Svf(Rate);
        var crunch = new Svf(Rate);
        var soft = new Svf(Rate);
        return Clip.Loop("FillCup", Rate, n, i =>
        {
            var level = 0.75 + 0.25 * flow[i];
            var stream = thick.Tune(700 + 250 * tone[i], 1.1).Lowpass(noise[i]) * 0.8 * level;
            var ice = crunch.Tune(2600, 1).Bandpass(noise[i]) * grains.Data[i] * 0.5;
            return soft.Tune(5000, 0.7).Lowpass(stream + ice + gurgles.Data[i]);
        });
    }

    public static Clip DrinkSlush()
    {
        const double Seconds = 2.0;
        var n = Samples(Seconds);
        var rng = new Rng(402);
        var noise = rng.NoiseTable(n);
        // Liquid and air take turns in the straw: a fast, uneven chop that makes the slurp gurgle.
        var chop = rng.Wobble(n, 24, 70);
        var drift = rng.Wobble(n, 2, 6);
        // A long sip, then a shorter one; the tube never falls fully silent between them.
        (double Start, double Length)[] sips = [(0.04, 0.95), (1.2, 0.62)];

        var gurgles = new Track(Rate, n, wraps: true);
        var ice = new Track(Rate, n, wraps: true);
        foreach (var (start, length) in sips)
        {
            // Bubbles climb as the straw empties towards the end of a sip.
            for (var k = 0; k < (int)(length * 30); k++)
            {
                var at = rng.Range(0.06, length - 0.06);
                var f = rng.LogRange(260, 560) * (1 + 0.6 * at / length);
                gurgles.Bubble(start + at, f, rng.Range(0.012, 0.03), rng.Range(0.5, 1.3), rng.Range(0.12, 0.32));
            }
            // The last mouthful: one big, round slurp bubble.
            gurgles.Bubble(start + length - 0.09, rng.Range(420, 480), 0.045, 1.8, 0.55);
            // Tiny crystals of ice tick against the straw.
            for (var k = 0; k < (int)(length * 70); k++)
            {
                var g = rng.Range(0.15, 0.5);
                ice.Render(start + rng.Range(0.03, length), 0.02, t => g * Perc(t, 0.0005, 0.003));
            }
        }
        // A soft gulp in the pause.
        gurgles.Sine(1.06, 0.14, t => Glide(300, 140, t / 0.07), t => Perc(t, 0.006, 0.035), 0.5);

        // The straw's own hollow tone: a tube closed by the tongue, odd harmonics, tuned a little by how much slush is in it.
        double[] tube = [470, 1410, 2350];
        double[] tubeGain = [1.3, 0.8, 0.35];
        var pipes = tube.Select(_ => new Svf(Rate)).ToArray();
        var hiss = new Svf(Rate);
        var tick = new Svf(Rate);
        var soft = new Svf(Rate);
        return Clip.Loop("DrinkSlush", Rate, n, i =>
        {
            var t = (double)i / Rate;
            var sip = 0.0;
            var progress = 0.0;
            foreach (var (start, length) in sips)
            {
                var e = Swell(t - start, 0.07, length - 0.2, 0.13);
                if (e > sip)
                {
                    sip = e;
                    progress = Math.Clamp((t - start) / length, 0, 1);
                }
            }
            var gate = Math.Max(0, 0.25 + 0.75 * chop[i]);
            var flow = sip * (0.3 + 0.7 * gate * gate);
            var tune = 1 + 0.18 * Smooth(progress) * sip + 0.02 * drift[i];
            var hollow = 0.0;
            for (var k = 0; k < tube.Length; k++)
                hollow += tubeGain[k] * pipes[k].Tune(tube[k] * tune, 7).Bandpass(noise[i]);
            var air = hiss.Tune(1800, 1.2).Bandpass(noise[i]) * 0.3;
            var crystals = tick.Tune(3800, 1.5).Bandpass(ice.Data[i] * noise[i]) * 0.7;
            // A faint breath keeps the quiet gap from sounding like a cut.
            var body = (0.04 + flow) * (hollow + air);
            // Rounds off the few loudest bubble tops, so the slurp as a whole can sit louder without clipping.
            return Math.Tanh(1.6 * soft.Tune(6000, 0.7).Lowpass(body + 0.8 * gurgles.Data[i] + crystals * sip));
        }, peakDb: -4);
    }

    public static Clip WaterSound()
    {
        const double Seconds = 2.0;
        var n = Samples(Seconds);
        var rng = new Rng(403);
        var noise = rng.NoiseTable(n);
        var swell = rng.Wobble(n, 1, 6);
        var churn = rng.Wobble(n, 8, 30);
        var bubbles = new Track(Rate, n, wraps: true);
        for (var k = 0; k < 70; k++)
            bubbles.Bubble(rng.Range(0, Seconds), rng.LogRange(500, 1800), rng.Range(0.008, 0.03), rng.Range(0.4, 1.4), rng.Range(0.1, 0.35));

        var stream = new Svf(Rate);
        var splash = new Svf(Rate);
        var vessel = new Svf(Rate);
        var soft = new Svf(Rate);
        return Clip.Loop("WaterSound", Rate, n, i =>
        {
            var w = noise[i];
            var level = 0.7 + 0.3 * swell[i];
            var s = stream.Tune(1400 + 400 * churn[i], 0.8).Bandpass(w) * 0.6 * level
                + splash.Tune(4500, 0.7).Bandpass(w) * 0.07 * level
                + vessel.Tune(420 + 60 * swell[i], 2).Bandpass(w) * 0.3
                + bubbles.Data[i];
            return soft.Tune(5500, 0.7).Lowpass(s);
        });
    }

    public static Clip FreezerOnSound()
    {
        const double Seconds = 2.0;
        var n = Samples(Seconds);
        var rng = new Rng(404);
        var noise = rng.NoiseTable(n);
        var breathe = rng.Wobble(n, 1, 4);
        // 98 Hz gives 196 whole cycles per loop, as do all its harmonics.
        const double Hum = 98;
        double[] harmonics = [0.55, 1.0, 0.35, 0.18, 0.06, 0.08];
        var air = new Svf(Rate);
        var fan = new Svf(Rate);
        return Clip.Loop("FreezerOnSound", Rate, n, i =>
        {
            var t = (double)i / Rate;
            var hum = 0.0;
            for (var h = 0; h < harmonics.Length; h++)
                hum += harmonics[h] * Math.Sin(TwoPi * (h + 1) * Hum * t);
            hum *= 1 + 0.08 * Math.Sin(TwoPi * 2 * i / n) + 0.04 * Math.Sin(TwoPi * 5 * i / n);
            var flow = air.Tune(400, 0.6).Lowpass(noise[i]) * 0.3 * (0.8 + 0.2 * breathe[i]) + fan.Tune(900, 0.8).Bandpass(noise[i]) * 0.05;
            return 0.4 * hum + flow;
        }, peakDb: -12);
    }

    public static Clip Blender()
    {
        const double Seconds = 2.0;
        var n = Samples(Seconds);
        var rng = new Rng(405);
        var noise = rng.NoiseTable(n);
        var load = rng.Wobble(n, 1, 4);
        var tone = rng.Wobble(n, 2, 7);
        var swirl = rng.Wobble(n, 3, 9);
        var churn = rng.Wobble(n, 10, 40);

        // Bits of fruit and ice knocking about: soft, low taps rather than crunches.
        var chunks = new Track(Rate, n, wraps: true);
        for (var k = 0; k < 14; k++)
            chunks.Strike(rng.Range(0, Seconds), rng.Range(900, 1600), rng.Range(0.08, 0.15), 0.002, new Partial(1, 1, 0.01));

        // 150 Hz makes 300 whole cycles per loop; the load wobble averages to zero so the phase comes back round.
        const double Motor = 150;
        var phase = 0.0;
        var motorFilter = new Svf(Rate);
        var liquid = new Svf(Rate);
        var soft = new Svf(Rate);
        return Clip.Loop("Blender", Rate, n, i =>
        {
            var f = Motor * (1 + 0.025 * load[i]);
            var motor = 0.0;
            for (var h = 1; h * f < 3000; h++)
                motor += Math.Sin(TwoPi * h * phase) / Math.Pow(h, 1.1);
            phase += f / Rate;
            phase -= Math.Floor(phase);
            // Blade flutter: 55 cycles per loop.
            motor *= 1 + 0.18 * Math.Sin(TwoPi * 55 * i / n);
            var hum = motorFilter.Tune(1400 + 300 * tone[i], 0.7).Lowpass(motor);
            var wash = liquid.Tune(700 + 350 * swirl[i], 1.3).Bandpass(noise[i]) * (0.6 + 0.4 * churn[i]);
            return soft.Tune(3500, 0.7).Lowpass(0.35 * hum + 0.45 * wash + chunks.Data[i]);
        }, peakDb: -6); // Dense and continuous, so it sits lower than the short effects.
    }

    public static Clip FillFlavor()
    {
        const double Seconds = 2.0;
        var n = Samples(Seconds);
        var rng = new Rng(406);
        var noise = rng.NoiseTable(n);
        var flow = rng.Wobble(n, 1, 6);
        var bubbles = new Track(Rate, n, wraps: true);
        for (var k = 0; k < 34; k++)
            bubbles.Bubble(rng.Range(0, Seconds), rng.LogRange(260, 900), rng.Range(0.02, 0.05), rng.Range(0.9, 2.0), rng.Range(0.25, 0.7));
        // Now and then a bigger "glug" followed by a smaller bubble.
        for (var k = 0; k < 5; k++)
        {
            var at = (k + rng.Range(0.1, 0.6)) * Seconds / 5;
            var f = rng.Range(180, 240);
            bubbles.Bubble(at, f, 0.06, 1.3, 0.8);
            bubbles.Bubble(at + 0.03, f * 1.6, 0.03, 1.2, 0.4);
        }

        var stream = new Svf(Rate);
        var soft = new Svf(Rate);
        return Clip.Loop("FillFlavor", Rate, n, i =>
        {
            var pour = stream.Tune(900 + 200 * flow[i], 0.7).Bandpass(noise[i]) * 0.2 * (0.8 + 0.2 * flow[i]);
            return soft.Tune(5500, 0.7).Lowpass(pour + bubbles.Data[i]);
        });
    }
}
