using System.Buffers.Binary;

namespace Brrrista.Platform.Audio;

/// <summary>Reads PCM WAV files (8 or 16 bit, mono or stereo).</summary>
public static class WavReader
{
    /// <summary>
    /// Decodes a WAV file; throws <see cref="FormatException"/> naming what is wrong. A file whose chunks
    /// promise more bytes than it holds is refused: a cut file would otherwise play as a click.
    /// </summary>
    public static AudioClip Read(ReadOnlySpan<byte> data, string name)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new FormatException($"{name}: not a RIFF/WAVE file");
        int channels = 0, rate = 0, bits = 0;
        var pos = 12;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            // Sizes are unsigned 32-bit on disk; long keeps a huge one from wrapping past the bounds check.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            var body = pos + 8;
            if (body + size > data.Length)
                throw new FormatException($"{name}: the '{ChunkName(id)}' chunk promises {size} bytes but the file ends after {data.Length - body}");
            var chunk = data.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (chunk.Length < 16) throw new FormatException($"{name}: the fmt chunk is too short ({chunk.Length} bytes)");
                var format = BinaryPrimitives.ReadInt16LittleEndian(chunk);
                if (format != 1) throw new FormatException($"{name}: only PCM WAV is supported (format {format})");
                channels = BinaryPrimitives.ReadInt16LittleEndian(chunk[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(chunk[14..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels is < 1 or > 2 || rate <= 0) throw new FormatException($"{name}: data before a valid fmt chunk");
                return new AudioClip(name, Samples(chunk, bits, name), channels, rate);
            }
            pos = (int)(body + size + (size & 1));
        }
        throw new FormatException($"{name}: no data chunk");
    }

    static short[] Samples(ReadOnlySpan<byte> pcm, int bits, string name)
    {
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
        if (samples.Length == 0) throw new FormatException($"{name}: the data chunk holds no samples");
        return samples;
    }

    static string ChunkName(ReadOnlySpan<byte> id)
    {
        Span<char> chars = stackalloc char[4];
        for (var i = 0; i < 4; i++) chars[i] = id[i] is >= 0x20 and < 0x7f ? (char)id[i] : '?';
        return new string(chars);
    }
}
