using static Brrrista.SoundSynth.Dsp;

namespace Brrrista.SoundSynth;

/// <summary>Sounds of making the drink: knife, fruit, ice, straw, freezer door. All one-shots.</summary>
internal static class KitchenEffects
{
    private const int Rate = 22050;

    public static Clip MoldSelected()
    {
        var track = new Track(Rate, 0.2);
        var rng = new Rng(301);
        // Small marimba bar (partials near 1 : 4 : 9) with a woody knock on the front.
        track.Strike(0, 783.99, 1, 0.0015, new Partial(1, 1, 0.09), new Partial(3.93, 0.3, 0.025), new Partial(9.2, 0.08, 0.008));
        var knock = new Svf(Rate);
        track.Render(0, 0.03, t => Perc(t, 0.0008, 0.006) * knock.Tune(1500, 1).Bandpass(rng.Noise()), 0.25);
        return Clip.OneShot("MoldSelected", track, fadeOut: 0.04);
    }

    public static Clip Straw()
    {
        var track = new Track(Rate, 0.5);
        var rng = new Rng(302);
        // The straw slides in with a soft thunk, breaks the surface with a plop and throws up a little splash.
        track.Sine(0, 0.46, t => Glide(240, 95, t / 0.06), t => Perc(t, 0.002, 0.06));
        track.Bubble(0.025, 360, 0.04, 1.1, 0.55);
        var squish = new Svf(Rate);
        track.Render(0, 0.46, t => Perc(t, 0.003, 0.05) * squish.Tune(900, 0.8).Lowpass(rng.Noise()), 0.3);
        // The splash: a bright wet spray that dies fast, then droplets falling back.
        var spray = new Svf(Rate);
        track.Render(0.03, 0.16, t => Swell(t, 0.006, 0.01, 0.12) * spray.Tune(Glide(2600, 1500, t / 0.12), 1.1).Bandpass(rng.Noise()), 0.32);
        double[] drops = [0.1, 0.15, 0.19, 0.24, 0.3];
        foreach (var at in drops)
            track.Bubble(at + rng.Range(0, 0.02), rng.LogRange(700, 1500), rng.Range(0.008, 0.016), rng.Range(0.6, 1.2), rng.Range(0.12, 0.25));
        track.AddReverb(0.1, 0.35);
        return Clip.OneShot("Straw", track, fadeOut: 0.08);
    }

    public static Clip KnifeCutSound()
    {
        var track = new Track(Rate, 0.25);
        var rng = new Rng(303);
        // A short airy slice, then the blade meets the board with a wooden tok and a juicy squelch.
        var slice = new Svf(Rate);
        track.Render(0, 0.06, t => Swell(t, 0.035, 0, 0.022) * slice.Tune(Glide(4500, 2500, t / 0.055), 1.5).Bandpass(rng.Noise()), 0.25);
        const double Chop = 0.055;
        track.Strike(Chop, 420, 0.7, 0.001, new Partial(1, 1, 0.04), new Partial(2.7, 0.4, 0.015), new Partial(5.1, 0.15, 0.006));
        var wood = new Svf(Rate);
        track.Render(Chop, 0.05, t => Perc(t, 0.001, 0.012) * wood.Tune(1200, 1).Bandpass(rng.Noise()), 0.35);
        track.Sine(Chop, 0.15, t => Glide(160, 110, t / 0.05), t => Perc(t, 0.002, 0.03), 0.4);
        var juice = new Svf(Rate);
        track.Render(Chop, 0.08, t => Swell(t, 0.008, 0.01, 0.05) * juice.Tune(Glide(1800, 700, t / 0.04), 3).Bandpass(rng.Noise()), 0.2);
        track.Bubble(Chop + 0.01, 900, 0.015, 0.8, 0.15);
        track.AddReverb(0.08, 0.3);
        return Clip.OneShot("KnifeCutSound", track, fadeOut: 0.05);
    }

    public static Clip InsertIce()
    {
        var track = new Track(Rate, 0.72);
        var rng = new Rng(304);
        double[] times = [0, 0.07, 0.16, 0.23, 0.34, 0.47];
        double[] gains = [1, 0.7, 0.8, 0.5, 0.45, 0.3];
        for (var k = 0; k < times.Length; k++)
        {
            Clink(track, rng, times[k] + rng.Range(0, 0.01), gains[k]);
            // The first cubes land on the jug's bottom with a dull knock.
            if (k < 2)
                track.Sine(times[k], 0.12, t => Glide(300, 180, t / 0.03), t => Perc(t, 0.002, 0.03), 0.3 * gains[k]);
        }
        // Keeps the topmost glass partials from getting piercing.
        track.Lowpass(6500);
        track.AddReverb(0.15, 0.4);
        return Clip.OneShot("InsertIce", track, fadeOut: 0.08);
    }

    public static Clip InsertFruit()
    {
        var track = new Track(Rate, 0.6);
        var rng = new Rng(305);
        Splash(track, rng, 0, 0.5);
        track.Sine(0, 0.2, t => Glide(150, 90, t / 0.05), t => Perc(t, 0.003, 0.04), 0.4);
        track.Bubble(0.01, 260, 0.05, 1.2, 0.8);
        track.Bubble(0.06, 420, 0.03, 1.0, 0.5);
        track.Bubble(0.13, 330, 0.04, 1.1, 0.45);
        // A second piece follows, smaller, then a couple of drips.
        Splash(track, rng, 0.25, 0.3);
        track.Bubble(0.26, 300, 0.04, 1.2, 0.5);
        track.Bubble(0.38, 900, 0.015, 0.8, 0.25);
        track.Bubble(0.47, 1100, 0.012, 0.8, 0.18);
        track.AddReverb(0.1, 0.4);
        return Clip.OneShot("InsertFruit", track, fadeOut: 0.06);
    }

    public static Clip FreezerDoorOpen()
    {
        var track = new Track(Rate, 0.5);
        var rng = new Rng(306);
        // The seal lets go: a low "fwump" and a puff of air ...
        track.Sine(0.02, 0.3, t => Glide(110, 70, t / 0.1), t => Perc(t, 0.008, 0.07), 0.8);
        var puff = new Svf(Rate);
        track.Render(0.02, 0.25, t => Perc(t, 0.006, 0.05) * puff.Tune(500, 0.8).Lowpass(rng.Noise()), 0.5);
        track.Bubble(0.03, 180, 0.04, 0.8, 0.3);
        // ... then cold air spills out.
        var air = new Svf(Rate);
        var airTop = new Svf(Rate);
        track.Render(0.03, 0.47, t => Swell(t, 0.12, 0.08, 0.27) * airTop.Tune(6000, 0.7).Lowpass(air.Tune(Glide(2500, 5000, t / 0.4), 0.7).Bandpass(rng.Noise())), 0.25);
        track.Strike(0.16, 3520, 0.05, 0.003, new Partial(1, 1, 0.08));
        track.Strike(0.24, 2637, 0.04, 0.003, new Partial(1, 1, 0.08));
        return Clip.OneShot("FreezerDoorOpen", track, fadeOut: 0.08);
    }

    public static Clip FreezerDoorClose()
    {
        var track = new Track(Rate, 0.4);
        var rng = new Rng(307);
        var breath = new Svf(Rate);
        track.Render(0, 0.05, t => Swell(t, 0.03, 0, 0.02) * breath.Tune(1200, 0.8).Bandpass(rng.Noise()), 0.1);
        const double Thud = 0.03;
        track.Sine(Thud, 0.35, t => Glide(130, 55, t / 0.08), t => Perc(t, 0.004, 0.08));
        var body = new Svf(Rate);
        track.Render(Thud, 0.2, t => Perc(t, 0.003, 0.04) * body.Tune(350, 0.8).Lowpass(rng.Noise()), 0.6);
        // The latch catches just after the door lands.
        track.Strike(Thud + 0.07, 1400, 0.15, 0.001, new Partial(1, 1, 0.012), new Partial(2.4, 0.4, 0.006));
        var latch = new Svf(Rate);
        track.Render(Thud + 0.07, 0.02, t => Perc(t, 0.0008, 0.004) * latch.Tune(3000, 1.2).Bandpass(rng.Noise()), 0.08);
        track.AddReverb(0.08, 0.3);
        return Clip.OneShot("FreezerDoorClose", track, fadeOut: 0.08);
    }

    // Ice on glass: slightly inharmonic partials, different on every cube, plus a tiny tick.
    private static void Clink(Track track, Rng rng, double at, double gain)
    {
        var f = rng.Range(1700, 2600);
        var d = rng.Range(0.8, 1.3);
        track.Strike(at, f, gain, 0.0008,
            new Partial(1, 1, 0.06 * d),
            new Partial(1.52 + rng.Range(0, 0.12), 0.6, 0.045 * d),
            new Partial(2.61 + rng.Range(0, 0.25), 0.35, 0.03 * d),
            new Partial(3.9 + rng.Range(0, 0.5), 0.2, 0.02 * d));
        var tick = new Svf(Rate);
        track.Render(at, 0.03, t => Perc(t, 0.0005, 0.004) * tick.Tune(4200, 2).Bandpass(rng.Noise()), gain * 0.25);
    }

    private static void Splash(Track track, Rng rng, double at, double gain)
    {
        var band = new Svf(Rate);
        var top = new Svf(Rate);
        track.Render(at, 0.3, t => Perc(t, 0.004, 0.08) * top.Tune(3000, 0.7).Lowpass(band.Tune(Glide(1800, 600, t / 0.15), 1.2).Bandpass(rng.Noise())), gain);
    }
}
