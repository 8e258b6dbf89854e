using static Brrrista.SoundSynth.Dsp;

namespace Brrrista.SoundSynth;

/// <summary>The flavour scene's answers: a container's lever pulled, and the row of containers settling.</summary>
internal static class FlavourEffects
{
    private const int Rate = 22050;

    private const double G5 = 783.99, C6 = 1046.5, E6 = 1318.5;

    public static Clip LeverPull()
    {
        var track = new Track(Rate, 0.3);
        var rng = new Rng(701);
        var band = new Svf(Rate);
        // A chunky plastic "clunk" of the lever going down, a short rattle of the spout opening and a
        // round bubble of slush starting to move.
        track.Sine(0, 0.1, t => Glide(210, 120, t / 0.07), t => Perc(t, 0.002, 0.04), 0.8);
        track.Render(0.01, 0.05, t => Perc(t, 0.001, 0.012) * band.Tune(1800, 1.6).Bandpass(rng.Noise()), 0.35);
        track.Bubble(0.07, 340, 0.06, 1.8, 0.5);
        track.AddReverb(0.12, 0.35);
        return Clip.OneShot("LeverPull", track, fadeOut: 0.04);
    }

    public static Clip ContainerSnap()
    {
        var track = new Track(Rate, 0.32);
        // A soft wooden tick as the container lands in the middle, and a small bright "ready" chime.
        track.Sine(0, 0.05, t => Glide(900, 600, t / 0.03), t => Perc(t, 0.001, 0.012), 0.45);
        track.Strike(0.03, G5, 0.22, 0.002, new Partial(1, 1, 0.09), new Partial(2.76, 0.15, 0.03));
        track.Strike(0.09, C6, 0.2, 0.002, new Partial(1, 1, 0.1), new Partial(2.76, 0.15, 0.03));
        track.Strike(0.15, E6, 0.16, 0.002, new Partial(1, 1, 0.12), new Partial(2.76, 0.12, 0.03));
        track.AddReverb(0.2, 0.4);
        return Clip.OneShot("ContainerSnap", track, fadeOut: 0.05);
    }
}
