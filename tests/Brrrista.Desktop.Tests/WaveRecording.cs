namespace Brrrista.Desktop.Tests;

/// <summary>
/// What the game plays, recorded by OpenAL Soft's wave writer into a WAV file instead of a sound card
/// (ALSOFT_DRIVERS=wave with a config that names the file), read back as loudness over time.
/// </summary>
public sealed class WaveRecording
{
    public const int Rate = 48000;

    WaveRecording(short[] samples, int channels, int rate)
    {
        Samples = samples;
        Channels = channels;
        SampleRate = rate;
    }

    /// <summary>Interleaved 16-bit samples.</summary>
    public short[] Samples { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    public double Seconds => (double)Samples.Length / Channels / SampleRate;

    /// <summary>Why the game's OpenAL cannot record here, or null when it can.</summary>
    public static string? UnavailableReason
    {
        get
        {
            if (!OperatingSystem.IsLinux()) return "the wave writer is checked on Linux only";
            if (GameProcess.NoDisplayReason is { } why) return why;
            var folder = Path.GetDirectoryName(GameProcess.GameDll)!;
            var library = new[] { Path.Combine(folder, "runtimes", "linux-x64", "native", "libopenal.so"), Path.Combine(folder, "libopenal.so") }
                .FirstOrDefault(File.Exists);
            if (library is null) return $"no OpenAL library beside the game in {folder}";
            return File.ReadAllBytes(library).AsSpan().IndexOf("Wave File Writer"u8) < 0
                ? $"the OpenAL library {library} was built without its wave writer"
                : null;
        }
    }

    /// <summary>The environment that makes the game's OpenAL write into file (a config beside it).</summary>
    public static Dictionary<string, string> Environment(string file)
    {
        var config = file + ".alsoft.conf";
        File.WriteAllText(config, $"""
            [general]
            channels = stereo
            sample-type = int16
            frequency = {Rate}

            [wave]
            file = {file}

            """);
        return new() { ["ALSOFT_DRIVERS"] = "wave", ["ALSOFT_CONF"] = config };
    }

    /// <summary>Reads a 16-bit PCM WAV (the writer's, or a clip of the game); a header left unfinished reads to the end of the file.</summary>
    public static WaveRecording Read(string file)
    {
        var bytes = File.ReadAllBytes(file);
        Assert.True(bytes.Length >= 44 && bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) && bytes.AsSpan(8, 4).SequenceEqual("WAVE"u8), $"{file} is not a WAV file");
        int channels = 0, bits = 0, rate = 0;
        for (var at = 12; at + 8 <= bytes.Length;)
        {
            var id = bytes.AsSpan(at, 4);
            var size = BitConverter.ToInt32(bytes, at + 4);
            if (id.SequenceEqual("fmt "u8))
            {
                channels = BitConverter.ToInt16(bytes, at + 10);
                rate = BitConverter.ToInt32(bytes, at + 12);
                bits = BitConverter.ToInt16(bytes, at + 22);
            }
            else if (id.SequenceEqual("data"u8))
            {
                Assert.True(bits == 16 && channels > 0 && rate > 0, $"{file} holds {channels} channels of {bits} bits at {rate} Hz");
                var length = size <= 0 || at + 8 + size > bytes.Length ? bytes.Length - at - 8 : size;
                var samples = new short[length / 2];
                Buffer.BlockCopy(bytes, at + 8, samples, 0, samples.Length * 2);
                return new WaveRecording(samples, channels, rate);
            }
            at += 8 + Math.Max(0, size) + (size & 1);
        }
        throw new InvalidDataException($"{file} has no data");
    }

    /// <summary>Loudness (root mean square of the samples, full scale 32768) in consecutive windows of the given length.</summary>
    public double[] Levels(double windowSeconds)
    {
        var frames = (int)(windowSeconds * SampleRate);
        var levels = new double[Samples.Length / Channels / frames];
        for (var w = 0; w < levels.Length; w++)
        {
            double sum = 0;
            var span = Samples.AsSpan(w * frames * Channels, frames * Channels);
            foreach (var s in span) sum += (double)s * s;
            levels[w] = Math.Sqrt(sum / span.Length);
        }
        return levels;
    }

    /// <summary>The largest sample, as a magnitude.</summary>
    public int Peak => Samples.Length == 0 ? 0 : Samples.Max(s => Math.Abs((int)s));
}
