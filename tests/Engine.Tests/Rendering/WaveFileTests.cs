/*
 * Checks that WaveFile.Read turns 16-bit PCM bytes into float samples and answers other input with
 * null instead of an exception. The valid layouts are built in memory by Wave, so no files are
 * needed.
 */
using System.Buffers.Binary;
using Slidefire.Engine;

namespace Engine.Tests.Rendering;

public class WaveFileTests
{
    /// <summary>
    /// Writes the 44-byte RIFF header and then the samples. The size at offset 4 leaves out the
    /// first 8 bytes, hence 36 plus the data. Bytes 28 to 33, the byte rate and block align, stay
    /// zero, so these tests pass only while the reader does without them.
    /// </summary>
    private static byte[] Wave(short format, short channels, int rate, short bits, byte[] samples)
    {
        var b = new byte[44 + samples.Length];
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + samples.Length);
        "WAVE"u8.CopyTo(b.AsSpan(8));
        "fmt "u8.CopyTo(b.AsSpan(12));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), format);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), bits);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), samples.Length);
        samples.CopyTo(b, 44);
        return b;
    }

    [Fact]
    public void Sixteen_bit_stereo_reads_as_float_frames_with_its_length()
    {
        // Two frames of two 16-bit channels take 8 bytes; the last sample is left at zero.
        var pcm = new byte[8];
        BinaryPrimitives.WriteInt16LittleEndian(pcm.AsSpan(0), short.MaxValue);
        BinaryPrimitives.WriteInt16LittleEndian(pcm.AsSpan(2), short.MinValue);
        BinaryPrimitives.WriteInt16LittleEndian(pcm.AsSpan(4), 16384);

        var clip = WaveFile.Read("gun", Wave(1, 2, 2, 16, pcm));

        Assert.NotNull(clip);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(1f, clip.Length, 4); // two frames at two frames per second
        // Samples are divided by 32768, so the lowest value gives exactly -1 and the highest stays
        // just below 1.
        Assert.Equal(new[] { 32767 / 32768f, -1f, 0.5f, 0f }, clip.Samples);
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'A', (byte)'V', (byte)'I', (byte)' ' })]
    public void Anything_but_a_wave_file_gives_null_and_a_warning(byte[] data)
    {
        // The first input is too short for a header; the second starts with RIFF but names another
        // form than WAVE.
        int warnings = EngineLog.WarningCount;
        Assert.Null(WaveFile.Read("bad", data));
        Assert.Equal(warnings + 1, EngineLog.WarningCount);
    }

    [Fact]
    public void An_unsupported_sample_format_gives_null()
    {
        Assert.Null(WaveFile.Read("alaw", Wave(6, 1, 8000, 8, new byte[4])));
    }
}
