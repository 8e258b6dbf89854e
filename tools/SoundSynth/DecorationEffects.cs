using static Brrrista.SoundSynth.Dsp;

namespace Brrrista.SoundSynth;

/// <summary>The cup decoration's answers: a sticker popping onto the cup and a pattern swishing over it.</summary>
internal static class DecorationEffects
{
    private const int Rate = 22050;

    private const double C6 = 1046.5, E6 = 1318.5, G6 = 1568.0, C7 = 2093.0;

    public static Clip StickerPop()
    {
        var track = new Track(Rate, 0.36);
        // A soft low "thup" of the sticker pressed down, then a bubble and a bright two-note twinkle.
        track.Sine(0, 0.12, t => Glide(260, 140, t / 0.08), t => Perc(t, 0.002, 0.05), 0.7);
        track.Bubble(0.02, 620, 0.05, 2.4, 0.55);
        track.Strike(0.07, G6, 0.35, 0.0015, new Partial(1, 1, 0.08), new Partial(2.76, 0.15, 0.025));
        track.Strike(0.12, C7, 0.3, 0.0015, new Partial(1, 1, 0.09), new Partial(2.76, 0.15, 0.025));
        track.AddReverb(0.2, 0.45);
        return Clip.OneShot("StickerPop", track, fadeOut: 0.05);
    }

    public static Clip PatternSwish()
    {
        var track = new Track(Rate, 0.55);
        var rng = new Rng(611);
        var band = new Svf(Rate);
        // A brush-like swish across the cup, and a rising arpeggio as the pattern appears.
        track.Render(0, 0.34, t => Swell(t, 0.1, 0.05, 0.19) * band.Tune(Glide(900, 4200, t / 0.3), 1.1).Bandpass(rng.Noise()), 0.45);
        double[] notes = [C6, E6, G6, C7];
        for (var k = 0; k < notes.Length; k++)
            track.Strike(0.12 + 0.06 * k, notes[k], 0.42 * Math.Pow(0.88, k), 0.0015, new Partial(1, 1, 0.12), new Partial(2.76, 0.12, 0.03));
        track.AddReverb(0.28, 0.55);
        return Clip.OneShot("PatternSwish", track, fadeOut: 0.08);
    }
}
