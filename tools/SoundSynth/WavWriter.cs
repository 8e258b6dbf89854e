/*
 * Streams a clip to disk in one forward pass, with both size fields computed from the sample count
 * before any audio is written.
 */
namespace Brrrista.SoundSynth;

/// <summary>Writes 16-bit PCM mono RIFF/WAVE files.</summary>
internal static class WavWriter
{
    public static void Write(string path, Clip clip)
    {
        var dataBytes = clip.Samples.Length * 2;
        using var stream = File.Create(path);
        using var writer = new BinaryWriter(stream);
        writer.Write("RIFF"u8);
        // Counts everything after this field: 36 remaining header bytes plus the samples.
        writer.Write(36 + dataBytes);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(clip.SampleRate);
        // Bytes per second, at 2 bytes per mono sample; must agree with the channel and bit-depth
        // fields.
        writer.Write(clip.SampleRate * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(dataBytes);
        // Full scale 1.0 becomes 32767; clamping makes 1.5 also 32767 instead of wrapping in the
        // cast.
        foreach (var sample in clip.Samples)
            writer.Write((short)Math.Clamp(Math.Round(sample * 32767), -32768, 32767));
    }
}
