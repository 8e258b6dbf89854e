using System.Text.Json;

namespace Brrrista.Desktop.Tests;

/// <summary>A test that records the game's real sound: skipped where OpenAL's wave writer or the X pointer is not at hand.</summary>
public sealed class SoundFactAttribute : FactAttribute
{
    public SoundFactAttribute()
    {
        if ((WaveRecording.UnavailableReason ?? XTestPointer.UnavailableReason ?? PrivateDisplay.UnavailableReason) is { } why) Skip = why;
    }
}

/// <summary>
/// The real game, each run its own process, with OpenAL writing what it plays into a WAV file: music and
/// a button's click are heard with sound on, nothing with sound off, and the music fades when it goes off.
/// </summary>
public sealed class RealSoundTests : IDisposable
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    // Quieter than this (about -66 dB of full scale) counts as silence.
    const double Silence = 16;

    const double Window = 0.01;

    const double FineWindow = 0.002;

    readonly string _root = Directory.CreateTempSubdirectory("brrrista-sound-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    [SoundFact]
    public void Music_and_a_click_are_heard_with_sound_on_nothing_with_it_off_and_the_music_fades_out()
    {
        // Three games side by side, each from the switches it is given; the one the mouse presses has a display of its own.
        var fade = Task.Run(MusicThenTheSoundButton);
        var click = Task.Run(() => Record("click", soundOn: 1, musicOn: 0, null, null, "--autoplay", "--quit-at", "CupDecoration"));
        var silent = Task.Run(() => Record("silent", soundOn: 0, musicOn: 0, null, null, "--autoplay", "--quit-at", "CupDecoration"));

        // Sound off, music off: the autoplay taps its way into the drink and not a sample is heard.
        var (quiet, quietLog) = silent.Result;
        Assert.True(quiet.Seconds > 8, $"the silent run recorded {quiet.Seconds:F1} s");
        Assert.Contains("Scene \"CupDecoration\" loaded", quietLog, StringComparison.Ordinal);
        Assert.True(quiet.Peak <= 2, $"with sound and music off a sample reached {quiet.Peak}");

        // Music off, sound on: the home screen is silent until the autoplay's tap on play, and what is heard
        // then is the click: its loudness rises and falls as the click's own does.
        var (clicked, _) = click.Result;
        var levels = clicked.Levels(Window);
        var first = Array.FindIndex(levels, l => l > Silence);
        Assert.True(first >= 0, "with sound on the tap on play was not heard");
        Assert.True(first * Window > 2, $"with the music off something was heard at {first * Window:F2} s, before the home screen's tap");
        var heard = clicked.Levels(FineWindow);
        var clip = WaveRecording.Read(Path.Combine(Path.GetDirectoryName(GameProcess.GameDll)!, "assets", "sounds", "ButtonClick.wav")).Levels(FineWindow);
        var clipStart = Array.FindIndex(clip, l => l > Silence);
        var clipLength = Array.FindLastIndex(clip, l => l > Silence) - clipStart + 1;
        var start = Array.FindIndex(heard, l => l > Silence);
        var likeness = Correlation(heard.AsSpan(start, clipLength), clip.AsSpan(clipStart, clipLength));
        Assert.True(likeness > 0.8, $"the first sound is not the click: its loudness follows the click's by {likeness:F2} only");

        fade.GetAwaiter().GetResult();
    }

    // Music and sound on; at the home screen a real mouse presses the sound button: the music fades to silence.
    void MusicThenTheSoundButton()
    {
        using var display = PrivateDisplay.Start(1280, 720);
        using var home = new ManualResetEventSlim();
        var game = Task.Run(() => Record("fade", soundOn: 1, musicOn: 1, display.Name, home, "--quit-after", "22"));
        Assert.True(home.Wait(TimeSpan.FromSeconds(60)) || game.IsCompleted, "the home screen did not come");
        Thread.Sleep(2500); // the home screen's opening transition is over and its buttons take presses
        // The window is 1280x720 at the screen's top left; the sound button is 170 canvas units in from the top right.
        // A busy machine may still be opening the screen: the press is tried again until the switch is stored.
        var scale = 720 / 1400.0;
        var settingsFile = Path.Combine(_root, "fade", "settings.json");
        for (var press = 0; press < 4 && !SoundSwitchedOff(settingsFile) && !game.IsCompleted; press++)
        {
            XTestPointer.Click(display.Name, (int)Math.Round(1280 - 170 * scale), (int)Math.Round(170 * scale));
            for (var i = 0; i < 15 && !SoundSwitchedOff(settingsFile); i++) Thread.Sleep(100);
        }
        var (recording, _) = game.Result;
        Assert.True(SoundSwitchedOff(settingsFile), "the press did not reach the sound button");

        var levels = recording.Levels(Window);
        var last = Array.FindLastIndex(levels, l => l > Silence);
        Assert.True(last > 200, "no music was heard");
        Assert.True((levels.Length - last) * Window > 1, $"sound went on until {last * Window:F2} s of {levels.Length * Window:F2}: the music or an effect did not stop");
        // The music as recorded over the music as written: the same all along while it plays at one
        // volume. A cut drops that gain from full to nothing within a window; a fade goes down through
        // a tenth of a second of ever smaller gains.
        var gains = GainsAgainst(levels, MusicClip().Levels(Window));
        var full = Median(gains[(last - 120)..(last - 30)].Where(double.IsFinite).ToArray());
        Assert.True(full > 0.05, $"the music was hardly heard before the press (gain {full:F3})");
        var ending = gains[(last - 30)..(last + 1)];
        var fading = ending.Count(g => g > 0.1 * full && g < 0.8 * full);
        Assert.True(fading >= 4, $"the music stopped rather than faded: {fading} windows of {Window * 1000} ms between full and silent (gains {string.Join(", ", ending.Select(g => (g / full).ToString("F2", System.Globalization.CultureInfo.InvariantCulture)))} of full)");
    }

    static bool SoundSwitchedOff(string settingsFile)
    {
        try
        {
            var ints = JsonDocument.Parse(File.ReadAllText(settingsFile)).RootElement.GetProperty("ints");
            return ints.GetProperty("SoundOn").GetInt32() == 0 && ints.GetProperty("MusicOn").GetInt32() == 0;
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException)
        {
            return false; // not written yet, or being replaced
        }
    }

    static WaveRecording MusicClip()
    {
        var folder = Path.GetDirectoryName(GameProcess.GameDll)!;
        return WaveRecording.Read(Path.Combine(folder, "assets", "sounds", "gameplayMusic.wav"));
    }

    // Recorded loudness over the clip's at the same moment of the tune, which starts where the recording's
    // sound does and loops.
    static double[] GainsAgainst(double[] recorded, double[] clip)
    {
        var start = Array.FindIndex(recorded, l => l > Silence);
        var clipStart = Array.FindIndex(clip, l => l > Silence);
        var floor = 0.05 * Median(clip);
        var gains = new double[recorded.Length];
        for (var i = 0; i < recorded.Length; i++)
        {
            var j = i - start + clipStart;
            if (j >= clip.Length) j = clipStart + (j - clipStart) % (clip.Length - clipStart);
            gains[i] = start >= 0 && j >= 0 && clip[j] > floor ? recorded[i] / clip[j] : double.NaN;
        }
        return gains;
    }

    // The game from these switches, on the tests' display or the one given, telling home when the home screen is loaded.
    (WaveRecording, string) Record(string name, int soundOn, int musicOn, string? display, ManualResetEventSlim? home, params string[] args)
    {
        var data = Path.Combine(_root, name);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), $$$"""{"ints": {"SoundOn": {{{soundOn}}}, "MusicOn": {{{musicOn}}}}, "strings": {}}""");
        var wav = Path.Combine(_root, name + ".wav");
        var environment = WaveRecording.Environment(wav);
        if (display is not null) environment["DISPLAY"] = display;
        var run = GameProcess.Run(Timeout, environment, whileRunning: null, onOutputLine: line =>
        {
            if (line.Contains("Scene \"HomeScene\" loaded", StringComparison.Ordinal)) home?.Set();
        }, ["--data-dir", data, "--window", "1280x720", .. args]);
        Assert.True(run.ExitCode == 0, $"the {name} run failed:\n{run.Output}\n{run.Errors}");
        Assert.True(File.Exists(wav), $"OpenAL's wave writer wrote no {wav}:\n{run.Output}");
        return (WaveRecording.Read(wav), run.Output);
    }

    static double Correlation(ReadOnlySpan<double> a, ReadOnlySpan<double> b)
    {
        double ma = 0, mb = 0;
        for (var i = 0; i < a.Length; i++) { ma += a[i]; mb += b[i]; }
        ma /= a.Length;
        mb /= b.Length;
        double ab = 0, aa = 0, bb = 0;
        for (var i = 0; i < a.Length; i++)
        {
            ab += (a[i] - ma) * (b[i] - mb);
            aa += (a[i] - ma) * (a[i] - ma);
            bb += (b[i] - mb) * (b[i] - mb);
        }
        return aa == 0 || bb == 0 ? 0 : ab / Math.Sqrt(aa * bb);
    }

    static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}
