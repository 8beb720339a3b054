/*
 * Turns the bytes of a RIFF/WAVE file into an AudioClip with float samples. Read checks the
 * header, then walks the chunks: the format chunk fills four locals, and the first data chunk is
 * handed to Decode with them, so the format must come before the data. Failures log a warning and
 * give null instead of throwing to signal a bad format.
 */
using System.Buffers.Binary;

namespace Slidefire.Engine;

/// <summary>Reads RIFF/WAVE files with 8, 16, 24 or 32-bit integer PCM or 32-bit float samples.</summary>
public static class WaveFile
{
    /// <summary>The clip in <paramref name="data"/>, or null (with a log line) when it is not a wave file we can read.</summary>
    public static AudioClip? Read(string name, ReadOnlySpan<byte> data)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            EngineLog.Warning($"Sound '{name}' is not a wave file");
            return null;
        }
        int format = 0, channels = 0, rate = 0, bits = 0;
        int pos = 12;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(pos + 4, 4));
            int body = pos + 8;
            // A negative size, or one running past the end, is cut to the bytes left, so a
            // truncated file still plays what it has.
            if (size < 0 || body + size > data.Length) size = data.Length - body;
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 14, 2));
                // WAVE_FORMAT_EXTENSIBLE keeps the real format in its sub-format GUID.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 24, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Still zero when no format chunk came first; the break leads to the warning
                // below.
                if (channels <= 0 || rate <= 0) break;
                var samples = Decode(data.Slice(body, size), format, bits);
                if (samples is null) break;
                return new AudioClip(name, samples, channels, rate);
            }
            // Chunks are padded to even length: a size of 5 advances 6 bytes past the body.
            pos = body + size + (size & 1);
        }
        EngineLog.Warning($"Sound '{name}' has an unsupported wave format ({format}, {bits} bits)");
        return null;
    }

    private static float[]? Decode(ReadOnlySpan<byte> raw, int format, int bits)
    {
        int bytes = bits / 8;
        if (bytes <= 0) return null;
        // Integer division drops a trailing partial sample: 7 bytes at 24 bits give 2 samples.
        int n = raw.Length / bytes;
        var result = new float[n];
        for (int i = 0; i < n; i++)
        {
            var s = raw.Slice(i * bytes, bytes);
            // Integers are divided by half their range, so 8-bit 0 becomes -1 and 255 becomes
            // 0.992. NaN marks an unsupported pair.
            result[i] = (format, bits) switch
            {
                (1, 8) => (s[0] - 128) / 128f,
                (1, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (1, 24) => ((s[0] | (s[1] << 8) | ((sbyte)s[2] << 16))) / 8388608f,
                (1, 32) => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                (3, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                _ => float.NaN,
            };
            if (float.IsNaN(result[i])) return null;
        }
        return result;
    }
}
