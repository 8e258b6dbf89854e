/*
 * Synthesises the short interface sounds as mono clips, computing their samples from formulas.
 * Each public method makes a fresh non-wrapping Track, adds layers into it with Sine, Strike and
 * Render, and hands it to Clip.OneShot; the methods share only constants and the Glock table, so
 * they can be called in any order. Layers sum in the buffer, so their order matters mainly where
 * they draw from the same Rng. Reverb and low-pass act on what the buffer already holds, so they
 * come after the layers. The track length is a hard limit: whatever rings past it is dropped.
 */
using static Brrrista.SoundSynth.Dsp;

namespace Brrrista.SoundSynth;

/// <summary>Menu and feedback sounds: short, bright and rounded, all one-shots.</summary>
internal static class UiEffects
{
    /// <summary>
    /// Tracks and filters here must be built with this same rate. It also caps brightness: Track
    /// leaves out sines at or above 0.45 of it, 9922.5 Hz, so Glock's 5.4 partial sounds at G6
    /// (8467 Hz) but is skipped at C7 (11302 Hz).
    /// </summary>
    private const int Rate = 22050;

    // Note frequencies used by the chimes; everything sits in C major so sounds never clash with the music.
    private const double C5 = 523.25, E5 = 659.26, G5 = 783.99, C6 = 1046.5, E6 = 1318.5, G6 = 1568.0;
    private const double B6 = 1975.5, C7 = 2093.0, D7 = 2349.3, E7 = 2637.0, G7 = 3136.0, A7 = 3520.0, C8 = 4186.0;

    /// <summary>
    /// Used by both ShowCup and Mallet, so get a different ring through Scaled rather than by
    /// editing entries. The overtones decay faster than the fundamental, so a strike starts bright
    /// and mellows.
    /// </summary>
    private static readonly Partial[] Glock = [new(1, 1, 0.35), new(2.76, 0.25, 0.12), new(5.4, 0.08, 0.05)];

    public static Clip ButtonClick()
    {
        var track = new Track(Rate, 0.11);
        // A quick upward sine blip reads as a bubble popping.
        track.Sine(0, 0.11, t => Glide(380, 820, t / 0.035), t => Perc(t, 0.002, 0.028));
        // Doubling the whole glide keeps this layer exactly an octave up while the pitch moves;
        // its decay is half as long, so the brightness goes first.
        track.Sine(0, 0.11, t => 2 * Glide(380, 820, t / 0.035), t => Perc(t, 0.002, 0.014), 0.15);
        track.Sine(0, 0.06, _ => 190, t => Perc(t, 0.002, 0.012), 0.35);
        return Clip.OneShot("ButtonClick", track, fadeOut: 0.02);
    }

    public static Clip ButtonClick2()
    {
        var track = new Track(Rate, 0.085);
        track.Sine(0, 0.085, t => Glide(720, 1300, t / 0.025), t => Perc(t, 0.0015, 0.018));
        // Strike renders the attack plus nine decays, here 0.001 + 0.054 = 0.055 s, so the tick
        // ends well inside the 0.085 s track.
        track.Strike(0, 2450, 0.14, 0.001, new Partial(1, 1, 0.006));
        return Clip.OneShot("ButtonClick2", track, fadeOut: 0.015);
    }

    public static Clip PopUpShow()
    {
        var track = new Track(Rate, 0.32);
        var rng = new Rng(201);
        var band = new Svf(Rate);
        // The band is retuned on each sample to follow the glide. This relies on Render calling
        // the lambda once per sample, in order, because the filter and the noise source both carry
        // state forward.
        track.Render(0, 0.26, t => Swell(t, 0.16, 0, 0.1) * band.Tune(Glide(500, 3200, t / 0.24), 1.4).Bandpass(rng.Noise()), 0.4);
        track.Sine(0.12, 0.2, t => Glide(330, 880, t / 0.08), t => Perc(t, 0.004, 0.05), 0.8);
        track.Sine(0.12, 0.2, t => 2 * Glide(330, 880, t / 0.08), t => Perc(t, 0.004, 0.03), 0.12);
        // The first partial would ring for 0.632 s, but only 0.13 s of track remain, so the track
        // length sets where it ends.
        track.Strike(0.19, G6, 0.2, 0.002, new Partial(1, 1, 0.07), new Partial(2.76, 0.2, 0.025));
        track.AddReverb(0.15);
        return Clip.OneShot("PopUpShow", track);
    }

    public static Clip PopUpHide()
    {
        var track = new Track(Rate, 0.26);
        var rng = new Rng(202);
        var band = new Svf(Rate);
        track.Render(0, 0.24, t => Swell(t, 0.05, 0, 0.17) * band.Tune(Glide(3000, 450, t / 0.2), 1.4).Bandpass(rng.Noise()), 0.4);
        track.Sine(0.01, 0.2, t => Glide(900, 330, t / 0.09), t => Perc(t, 0.003, 0.05), 0.8);
        track.Sine(0.01, 0.2, t => 2 * Glide(900, 330, t / 0.09), t => Perc(t, 0.003, 0.03), 0.12);
        track.AddReverb(0.12);
        return Clip.OneShot("PopUpHide", track);
    }

    public static Clip ShowCup()
    {
        var track = new Track(Rate, 0.65);
        var rng = new Rng(203);
        // Airy swell underneath, then a quick upward arpeggio landing on a sparkling chord.
        var air = new Svf(Rate);
        track.Render(0, 0.5, t => Swell(t, 0.2, 0.05, 0.25) * air.Tune(Glide(2500, 5000, t / 0.25), 1.5).Bandpass(rng.Noise()), 0.1);
        double[] arpeggio = [C5, E5, G5, C6];
        for (var k = 0; k < arpeggio.Length; k++)
            track.Strike(0.05 * k, arpeggio[k], 0.45 + 0.08 * k, 0.002, Glock);
        // These three strikes overlap the last arpeggio note, struck at 0.15 s, and form the chord
        // with it. A scale of 1.3 stretches the fundamental's decay from 0.35 to 0.455 s.
        track.Strike(0.22, E6, 0.3, 0.003, Scaled(Glock, 1.3));
        track.Strike(0.22, G6, 0.26, 0.003, Scaled(Glock, 1.3));
        track.Strike(0.24, C7, 0.2, 0.003, Scaled(Glock, 1.0));
        track.AddReverb(0.28, 0.6);
        return Clip.OneShot("ShowCup", track, fadeOut: 0.1);
    }

    public static Clip EmptyFlavor()
    {
        var track = new Track(Rate, 0.32);
        // A springy "boing" up a fourth, its wobble settling as it fades, plus a small ding on top.
        static double Boing(double t) => Glide(392, 523.25, t / 0.05) * (1 + 0.05 * Math.Sin(TwoPi * 16 * t) * Math.Exp(-t / 0.1));
        // The wobble lives in the frequency curve, at most 5% either way. Sine accumulates phase
        // from that curve, so the pitch can swing without jumps in the waveform.
        track.Sine(0, 0.32, Boing, t => Perc(t, 0.003, 0.085), 0.8);
        track.Sine(0, 0.32, t => 2 * Boing(t), t => Perc(t, 0.003, 0.05), 0.18);
        track.Strike(0.01, G6, 0.22, 0.002, new Partial(1, 1, 0.12), new Partial(2.76, 0.2, 0.04));
        track.AddReverb(0.12);
        return Clip.OneShot("EmptyFlavor", track, fadeOut: 0.05);
    }

    public static Clip ActionCompleted()
    {
        var track = new Track(Rate, 1.25);
        var rng = new Rng(204);
        double[] arpeggio = [C5, E5, G5];
        for (var k = 0; k < arpeggio.Length; k++)
            Mallet(track, 0.1 * k, arpeggio[k], 0.6, 0.3);
        // The landing note is held longer with a soft chord under it.
        Mallet(track, 0.32, C6, 0.8, 0.9);
        Mallet(track, 0.32, E5, 0.3, 0.7);
        Mallet(track, 0.32, G5, 0.3, 0.7);
        double[] sparkles = [C7, D7, E7, G7, A7, C8];
        // Starts are 0.06 s apart with at most 0.025 s of jitter, so sparkles keep their order.
        // The level factor falls from 1 to 1 - 8/12, a third; 12.0 keeps that division from being
        // an integer one.
        for (var k = 0; k < 9; k++)
        {
            // The draws run time, note, level, decay. Adding or reordering one changes every later
            // sparkle.
            var at = 0.36 + 0.06 * k + rng.Range(0, 0.025);
            var f = sparkles[(int)(rng.Next() * sparkles.Length)];
            track.Strike(at, f, rng.Range(0.1, 0.18) * (1 - k / 12.0), 0.002, new Partial(1, 1, rng.Range(0.05, 0.1)), new Partial(2.0, 0.1, 0.02));
        }
        track.AddReverb(0.25, 0.6);
        return Clip.OneShot("ActionCompleted", track, fadeOut: 0.2);
    }

    public static Clip Decoration()
    {
        var track = new Track(Rate, 0.36);
        var rng = new Rng(204);
        // A piece lands in soft slush: a round bloop that rises, a muffled thud, a wet little squish.
        track.Sine(0, 0.35, t => Glide(210, 520, t / 0.045), t => Perc(t, 0.003, 0.045));
        track.Sine(0, 0.35, t => 2 * Glide(210, 520, t / 0.045), t => Perc(t, 0.003, 0.02), 0.12);
        // The thud falls from 150 towards 90 Hz while the bloop climbs from 210 towards 520, so
        // the two pull apart.
        track.Sine(0, 0.3, t => Glide(150, 90, t / 0.05), t => Perc(t, 0.002, 0.03), 0.45);
        var squish = new Svf(Rate);
        track.Render(0.005, 0.3, t => Perc(t, 0.004, 0.025) * squish.Tune(Glide(1400, 600, t / 0.06), 1.5).Bandpass(rng.Noise()), 0.25);
        // A faint glint on top keeps it cheerful.
        track.Strike(0.05, E7, 0.07, 0.002, new Partial(1, 1, 0.06));
        track.AddReverb(0.12, 0.35);
        return Clip.OneShot("Decoration", track, fadeOut: 0.06);
    }

    public static Clip Sparkle()
    {
        var track = new Track(Rate, 0.3);
        // The highest partial in this clip is 7040 Hz, below Track's limit, so none is skipped.
        track.Strike(0, A7, 0.5, 0.0015, new Partial(1, 1, 0.06), new Partial(2.0, 0.1, 0.02));
        track.Strike(0.035, E7, 0.4, 0.0015, new Partial(1, 1, 0.07), new Partial(2.0, 0.1, 0.02));
        track.Strike(0.07, C8, 0.28, 0.0015, new Partial(1, 1, 0.05));
        track.AddReverb(0.3, 0.5);
        return Clip.OneShot("Sparkle", track, fadeOut: 0.08);
    }

    public static Clip Whoosh()
    {
        var track = new Track(Rate, 0.42);
        var rng = new Rng(205);
        var band = new Svf(Rate);
        var body = new Svf(Rate);
        // Band rises and falls with the level, like something sweeping past.
        static double Shape(double t) => t < 0.17 ? Smooth(t / 0.17) : 1 - Smooth((t - 0.17) / 0.23);
        track.Render(0, 0.42, t =>
        {
            var noise = rng.Noise();
            // The sine carries the centre up and back down, peaking at 0.2 s. The clamp matters
            // because rendering runs to 0.42 s, and past 0.4 s the sine would turn negative.
            var centre = Glide(350, 1600, Math.Sin(Math.PI * Math.Clamp(t / 0.4, 0, 1)));
            return Shape(t) * (band.Tune(centre, 0.8).Bandpass(noise) + 0.5 * body.Tune(600, 0.7).Lowpass(noise));
        });
        return Clip.OneShot("Whoosh", track, fadeOut: 0.03);
    }

    public static Clip CameraSound()
    {
        var track = new Track(Rate, 0.26);
        var rng = new Rng(206);
        ShutterClick(track, rng, 0.005, 2800, 950, 1.0);
        // Sharing rng gives this click the next stretch of noise instead of a repeat. Its body
        // rings for 0.163 s and so ends at 0.258 s, just inside the track.
        ShutterClick(track, rng, 0.095, 2000, 720, 0.8);
        track.Lowpass(5500);
        track.AddReverb(0.1, 0.3);
        return Clip.OneShot("CameraSound", track, fadeOut: 0.05);
    }

    public static Clip ShowFreezer()
    {
        var track = new Track(Rate, 0.62);
        var rng = new Rng(207);
        var band = new Svf(Rate);
        track.Render(0, 0.6, t => Swell(t, 0.22, 0.05, 0.3) * band.Tune(Glide(700, 5000, t / 0.32), 2.5).Bandpass(rng.Noise()), 0.35);
        // Icy shimmer: a high major-seventh chord, each note paired with one a few hertz off so it glistens.
        double[] chord = [E6, G6, B6, D7];
        for (var k = 0; k < chord.Length; k++)
        {
            var f = chord[k];
            var at = 0.12 + 0.05 * k;
            track.Sine(at, 0.45, _ => f, t => Swell(t, 0.06, 0.04, 0.3) * Math.Exp(-t / 0.25), 0.12);
            // The 6 Hz offset makes each pair beat six times a second. The last pair starts at
            // 0.27 s and would run to 0.72 s, so the track end cuts it.
            track.Sine(at, 0.45, _ => f + 6, t => Swell(t, 0.06, 0.04, 0.3) * Math.Exp(-t / 0.25), 0.09);
        }
        track.AddReverb(0.3, 0.7);
        return Clip.OneShot("ShowFreezer", track, fadeOut: 0.1);
    }

    /// <summary>
    /// Builds a new array of copies, leaving the shared Glock table untouched; only the decays
    /// change.
    /// </summary>
    private static Partial[] Scaled(Partial[] partials, double decayScale)
        => [.. partials.Select(p => p with { Decay = p.Decay * decayScale })];

    // Marimba bar blended with a bell for a bright but warm jingle voice.
    private static void Mallet(Track track, double at, double freq, double gain, double ring)
    {
        // At C6, the highest note used, the 9.2 partial lands at 9628 Hz; a slightly higher note
        // would lose it. Its decay ignores ring, so the initial tick stays equally short on held
        // notes.
        track.Strike(at, freq, gain, 0.002, new Partial(1, 1, 0.35 * ring), new Partial(3.93, 0.2, 0.06 * ring), new Partial(9.2, 0.04, 0.015));
        track.Strike(at, freq * 2, gain * 0.25, 0.002, Scaled(Glock, ring));
    }

    // A shutter blade: soft filtered tick, a small plastic body resonance and a low knock.
    private static void ShutterClick(Track track, Rng rng, double at, double bandFreq, double bodyFreq, double gain)
    {
        // A new filter per click keeps the first click's state out of the second.
        var band = new Svf(Rate);
        track.Render(at, 0.05, t => Perc(t, 0.0008, 0.007) * band.Tune(bandFreq, 1.2).Bandpass(rng.Noise()), gain);
        track.Strike(at, bodyFreq, gain * 0.5, 0.001, new Partial(1, 1, 0.018), new Partial(2.3, 0.4, 0.008));
        track.Sine(at, 0.06, _ => 180, t => Perc(t, 0.001, 0.012), gain * 0.35);
    }
}
