using System.Buffers.Binary;

namespace Brrrista.Platform.Audio;

/// <summary>Reads PCM WAV files (8 or 16 bit, mono or stereo).</summary>
public static class WavReader
{
    /// <summary>Decodes a WAV file; throws <see cref="FormatException"/> naming what is wrong.</summary>
    public static AudioClip Read(ReadOnlySpan<byte> data, string name)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new FormatException($"{name}: not a RIFF/WAVE file");
        int channels = 0, rate = 0, bits = 0;
        var pos = 12;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(pos + 4, 4));
            var body = pos + 8;
            if (size < 0 || body + size > data.Length) size = data.Length - body;
            if (id.SequenceEqual("fmt "u8))
            {
                var format = BinaryPrimitives.ReadInt16LittleEndian(data.Slice(body, 2));
                if (format != 1) throw new FormatException($"{name}: only PCM WAV is supported (format {format})");
                channels = BinaryPrimitives.ReadInt16LittleEndian(data.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadInt16LittleEndian(data.Slice(body + 14, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels is < 1 or > 2 || rate <= 0) throw new FormatException($"{name}: data before a valid fmt chunk");
                var pcm = data.Slice(body, size);
                short[] samples;
                if (bits == 16)
                {
                    samples = new short[pcm.Length / 2];
                    for (var i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(pcm.Slice(i * 2, 2));
                }
                else if (bits == 8)
                {
                    samples = new short[pcm.Length];
                    for (var i = 0; i < samples.Length; i++) samples[i] = (short)((pcm[i] - 128) << 8);
                }
                else throw new FormatException($"{name}: {bits}-bit samples are not supported");
                return new AudioClip(name, samples, channels, rate);
            }
            pos = body + size + (size & 1);
        }
        throw new FormatException($"{name}: no data chunk");
    }
}
