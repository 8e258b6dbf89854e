namespace Brrrista.SoundSynth;

/// <summary>
/// gameplayMusic: sixteen bars in C major at 105 bpm, shaped A A' B A''. It loops: the tune is
/// rendered onto a wrapping track (ringing notes at the end carry over onto the start), the echo is
/// primed with a full lap, and the last bar's pickup leads back into the first phrase.
/// </summary>
internal static class Music
{
    private const int Rate = 44100;
    private const int SamplesPerEighth = 12600; // 105 bpm: a whole number of samples per eighth note.
    private const int EighthsPerBar = 8;
    private const double Eighth = (double)SamplesPerEighth / Rate;

    // One bar per entry: note name (or r for a rest) and length in eighths.
    private static readonly string[] Melody =
    [
        // A
        "E5 2, G5 2, E5 1, D5 1, C5 2",
        "A5 2, G5 2, E5 2, C5 2",
        "F5 1, E5 1, D5 1, C5 1, A4 2, C5 2",
        "D5 3, E5 1, D5 4",
        // A'
        "E5 2, G5 2, E5 1, D5 1, C5 2",
        "A5 2, G5 2, E5 2, C6 2",
        "A5 1, G5 1, F5 1, E5 1, D5 2, B4 2",
        "C5 4, r 2, E5 1, G5 1",
        // B
        "A5 3, G5 1, F5 2, A5 2",
        "G5 3, F5 1, E5 2, D5 2",
        "E5 2, G5 2, C6 2, B5 1, A5 1",
        "F5 2, A5 2, G5 4",
        // A''
        "E5 1, F5 1, G5 2, E5 1, D5 1, C5 2",
        "A5 2, G5 2, E5 1, G5 1, C6 2",
        "A5 1, G5 1, F5 1, E5 1, D5 1, E5 1, D5 1, B4 1",
        "C5 3, r 1, G4 1, A4 1, B4 1, D5 1",
    ];

    // One or two chords per bar; two share the bar equally.
    private static readonly string[] Chords =
    [
        "C", "Am", "F", "G",
        "C", "Am", "F G", "C",
        "F", "G", "Em Am", "Dm G",
        "C", "Am", "F G", "C",
    ];

    private static readonly Dictionary<string, (int Root, int[] Voicing)> ChordTones = new()
    {
        ["C"] = (48, [60, 64, 67]),
        ["Am"] = (45, [57, 60, 64]),
        ["F"] = (41, [57, 60, 65]),
        ["G"] = (43, [55, 59, 62]),
        ["Em"] = (40, [55, 59, 64]),
        ["Dm"] = (50, [57, 62, 65]),
    };

    public static Clip GameplayMusic()
    {
        var bars = Melody.Length;
        var length = bars * EighthsPerBar * SamplesPerEighth;
        var dry = new Track(Rate, length, wraps: true);
        var send = new Track(Rate, length, wraps: true);
        var rng = new Rng(1234);

        for (var bar = 0; bar < bars; bar++)
        {
            var section = bar / 4; // 0 = A, 1 = A', 2 = B, 3 = A''
            var barStart = bar * EighthsPerBar * Eighth;
            WriteMelody(dry, send, rng, bar, section, barStart);
            WriteHarmony(dry, send, rng, bar, section, barStart);
            WriteDrums(dry, send, rng, bar, section, barStart);
        }

        send.AddReverb(1, 0.72, 0.45);
        dry.Mix(send, 0.22);
        dry.Lowpass(9000);
        return new Clip("gameplayMusic", Rate, Master.Loop(dry, -9), true);
    }

    private static void WriteMelody(Track dry, Track send, Rng rng, int bar, int section, double barStart)
    {
        var position = 0;
        foreach (var (midi, eighths) in ParseBar(Melody[bar]))
        {
            if (midi is { } note)
            {
                var at = barStart + position * Eighth;
                var seconds = eighths * Eighth;
                var accent = position % 4 == 0 ? 1.0 : 0.82;
                var gain = accent * rng.Range(0.92, 1.05);
                var freq = Dsp.Hz(note);
                if (section == 2)
                {
                    // The middle phrase moves to bells for contrast.
                    Play(Instruments.Bell, dry, send, at, seconds, freq, 0.55 * gain, 0.6);
                }
                else
                {
                    Play(Instruments.Marimba, dry, send, at, seconds, freq, gain, 0.35);
                    if (section == 3)
                        Play(Instruments.Bell, dry, send, at, seconds, freq * 2, 0.12 * gain, 0.8);
                }
            }
            position += eighths;
        }
        if (position != EighthsPerBar)
            throw new InvalidOperationException($"Bar {bar + 1} of the melody has {position} eighths.");
    }

    private static void WriteHarmony(Track dry, Track send, Rng rng, int bar, int section, double barStart)
    {
        var names = Chords[bar].Split(' ');
        var span = EighthsPerBar / names.Length;
        for (var c = 0; c < names.Length; c++)
        {
            var (root, voicing) = ChordTones[names[c]];
            var chordStart = barStart + c * span * Eighth;

            // Bass: root, bounce, fifth, octave; long notes in B; a walk back up to C at the very end.
            (int Offset, int Note, double Eighths)[] bass = section == 2
                ? [(0, root, span / 2 - 0.4), (span / 2, root + 7, span / 2 - 0.4)]
                : span == 8
                    ? [(0, root, 2.6), (3, root, 0.9), (4, root + 7, 2.6), (7, root + 12, 0.9)]
                    : [(0, root, 2.6), (3, root + 7, 0.9)];
            if (bar == Melody.Length - 1)
                bass = [(0, 48, 2.6), (3, 48, 0.9), (4, 43, 1.8), (6, 45, 0.9), (7, 47, 0.9)];
            foreach (var (offset, note, eighths) in bass)
                Instruments.Bass(dry, chordStart + offset * Eighth, eighths * Eighth, Dsp.Hz(note), 0.55 * rng.Range(0.93, 1.03));

            // Off-beat plucked chords, a little strummed; in B a pad holds the chord and plucks thin out.
            for (var step = 1; step < span; step += 2)
            {
                if (section == 2 && step % 4 != 3)
                    continue;
                var at = chordStart + step * Eighth;
                var gain = 0.17 * rng.Range(0.85, 1.05);
                for (var v = 0; v < voicing.Length; v++)
                    Play(Instruments.Pluck, dry, send, at + 0.008 * v, 0.7 * Eighth, Dsp.Hz(voicing[v]), gain, 0.3);
            }
            if (section == 2)
            {
                foreach (var note in voicing)
                    Play(Instruments.Pad, dry, send, chordStart, span * Eighth, Dsp.Hz(note), 0.07, 0.5);
            }
        }
    }

    private static void WriteDrums(Track dry, Track send, Rng rng, int bar, int section, double barStart)
    {
        for (var step = 0; step < EighthsPerBar; step++)
        {
            var at = barStart + step * Eighth;
            if (step % 4 == 0 && (section != 2 || step == 0))
                Instruments.Kick(dry, at, 0.45);
            if (step % 4 == 2 && (section != 2 || step == 6))
            {
                Instruments.Tick(dry, at, 0.08);
                Instruments.Tick(send, at, 0.03);
            }
            var shake = step % 2 == 1 ? 0.09 : 0.055;
            Instruments.Shaker(dry, rng, at, shake * rng.Range(0.85, 1.1));
            if (section == 3)
                Instruments.Shaker(dry, rng, at + Eighth / 2, 0.03 * rng.Range(0.85, 1.1));
        }
        // Little fills at the phrase turnarounds.
        if (bar % 8 == 7)
        {
            Instruments.Tick(dry, barStart + 7 * Eighth, 0.06);
            Instruments.Tick(dry, barStart + 7.5 * Eighth, 0.05);
        }
    }

    private static void Play(Action<Track, double, double, double, double> voice, Track dry, Track send, double at, double seconds, double freq, double gain, double sendLevel)
    {
        voice(dry, at, seconds, freq, gain);
        voice(send, at, seconds, freq, gain * sendLevel);
    }

    private static IEnumerable<(int? Midi, int Eighths)> ParseBar(string bar)
    {
        foreach (var item in bar.Split(',', StringSplitOptions.TrimEntries))
        {
            var parts = item.Split(' ');
            yield return (parts[0] == "r" ? null : NoteNumber(parts[0]), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    // "C5" is MIDI 72, "A4" is 69.
    private static int NoteNumber(string name)
    {
        var pitchClass = "C D EF G A B".IndexOf(name[0], StringComparison.Ordinal);
        var accidental = name[1] switch { '#' => 1, 'b' => -1, _ => 0 };
        var octave = name[^1] - '0';
        return 12 * (octave + 1) + pitchClass + accidental;
    }
}
