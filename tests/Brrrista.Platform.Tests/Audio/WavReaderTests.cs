/*
 * Checks that the WAV reader accepts a well-formed file and refuses damaged ones, and that the
 * engine survives such a file. GoodFile builds a valid file in memory, With damages or shortens a
 * fresh copy, and DamagedFiles lists the results for the refusal test. The reader itself throws a
 * FormatException, while loading through the engine's assets logs a warning and returns a silent
 * clip.
 */
using System.Buffers.Binary;
using Brrrista.Platform.Audio;
using Brrrista.Platform.Hosting;
using Brrrista.Platform.Tests.Storage;

namespace Brrrista.Platform.Tests.Audio;

public sealed class WavReaderTests
{
    // A mono 16-bit file of 400 samples at 22050 Hz, as the sound tool writes them.
    static byte[] GoodFile(int samples = 400)
    {
        // The header takes 44 bytes: 12 for RIFF, 24 for the fmt chunk and 8 for the data chunk's
        // id and size. Each sample adds 2 bytes.
        var data = new byte[44 + samples * 2];
        "RIFF"u8.CopyTo(data);
        // The RIFF size leaves out the id and the size field itself, hence 8 less than the file.
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(4), data.Length - 8);
        "WAVEfmt "u8.CopyTo(data.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(24), 22050);
        // Bytes per second: 22050 samples × 1 channel × 2 bytes.
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(28), 44100);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(34), 16);
        "data"u8.CopyTo(data.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(40), samples * 2);
        // A ramp makes each position recognizable. Values fit a short up to index 655 (32750), so
        // a longer file would need a smaller step.
        for (var i = 0; i < samples; i++) BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(44 + i * 2), (short)(i * 50));
        return data;
    }

    /// <summary>
    /// The damage is done on the whole file before the cut, so its offsets stay valid however short
    /// the result is. Without cutTo the full length is kept.
    /// </summary>
    static byte[] With(Action<byte[]> damage, int? cutTo = null)
    {
        var data = GoodFile();
        damage(data);
        return cutTo is { } n ? data[..n] : data;
    }

    /// <summary>
    /// The sizes probe integer arithmetic: 0x7ffffff0 plus the data offset 44 exceeds the int
    /// range, and 0xfffffff0 read as a signed int is -16. A cut at 26 falls inside the fmt body (20
    /// to 35), and a cut at 40 leaves the data id without its size.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "huge data size", With(d => BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(40), 0x7ffffff0)) },
        { "size with the top bit set", With(d => BinaryPrimitives.WriteUInt32LittleEndian(d.AsSpan(40), 0xfffffff0)) },
        { "huge fmt size", With(d => BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(16), 0x7ffffff0)) },
        { "cut inside the fmt chunk", With(_ => { }, cutTo: 26) },
        { "fmt chunk too short", With(d => BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(16), 4)) },
        { "cut to 100 bytes", With(_ => { }, cutTo: 100) },
        { "cut inside the data header", With(_ => { }, cutTo: 40) },
        { "no samples", With(d => BinaryPrimitives.WriteInt32LittleEndian(d.AsSpan(40), 0), cutTo: 44) },
        { "not a wave file", "OggS and then some bytes"u8.ToArray() },
        { "empty", [] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_refused_with_its_name(string damage, byte[] file)
    {
        var e = Assert.Throws<FormatException>(() => WavReader.Read(file, "sounds/Music"));
        Assert.StartsWith("sounds/Music", e.Message, StringComparison.Ordinal);
        _ = damage; // names the case in the test list
    }

    [Fact]
    public void A_whole_file_reads_every_sample()
    {
        var clip = WavReader.Read(GoodFile(), "sounds/Click");
        Assert.Equal(400, clip.Samples.Length);
        // The last sample shows that reading neither stops early nor shifts: 50 × 399 = 19950.
        Assert.Equal(50 * 399, clip.Samples[399]);
    }

    [Fact]
    public void The_game_warns_with_the_file_name_and_plays_silence_for_a_damaged_sound()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir["sounds"]);
        // The header still announces 800 bytes of samples, but only 56 follow it.
        File.WriteAllBytes(dir["sounds/Music.wav"], GoodFile()[..100]);
        using var host = new HeadlessHost(dir.Path);
        var clip = host.Engine.Assets.Load<AudioClip>("sounds/Music");

        Assert.All(clip.Samples, s => Assert.Equal(0, s));
        Assert.Contains(host.Log.Lines, l => l.StartsWith("Warning: Sound 'sounds/Music.wav'", StringComparison.Ordinal));
    }
}
