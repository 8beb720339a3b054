/*
 * Streams float samples to disk as 16-bit audio without knowing the length beforehand. The
 * constructor writes a header for zero samples, each Write converts a block through one shared
 * buffer and adds to the running count, and Dispose goes back to put the real sizes in. Until
 * Dispose has run, the header still claims no audio.
 */
using System.Buffers.Binary;

namespace Slidefire.Engine;

/// <summary>
/// Writes a mono 16-bit PCM wave file as samples come, fixing the sizes in its header when it is
/// closed. Samples are floats in [-1, 1]; louder ones are clipped.
/// </summary>
public sealed class WaveWriter : IDisposable
{
    private const int HEADER_BYTES = 44;
    private readonly Stream stream;
    private readonly bool ownsStream;
    private readonly byte[] scratch = new byte[8192];
    private long samples;
    private bool closed;

    public WaveWriter(Stream stream, int sampleRate, bool ownsStream = true)
    {
        this.stream = stream;
        this.ownsStream = ownsStream;
        SampleRate = sampleRate;
        stream.Write(Header(sampleRate, 0));
    }

    public int SampleRate { get; }

    public long SamplesWritten => samples;

    /// <summary>Opens <paramref name="path"/> for writing; null, with a log line, when it cannot be made.</summary>
    public static WaveWriter? Create(string path, int sampleRate)
    {
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null) Directory.CreateDirectory(folder);
            return new WaveWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16), sampleRate);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Error($"The sound cannot be written to \"{path}\": {e.Message}");
            return null;
        }
    }

    public void Write(ReadOnlySpan<float> mono)
    {
        if (closed) return;
        while (mono.Length > 0)
        {
            // The buffer holds 4096 two-byte samples, so a block of 11025 goes out as 4096, 4096
            // and 2833.
            int n = Math.Min(mono.Length, scratch.Length / 2);
            for (int i = 0; i < n; i++)
            {
                float v = Math.Clamp(mono[i], -1f, 1f);
                // Scaling by 32767 keeps both ends within a short: 1 gives 32767, -1 gives -32767.
                BinaryPrimitives.WriteInt16LittleEndian(scratch.AsSpan(i * 2), (short)MathF.Round(v * 32767f));
            }
            stream.Write(scratch, 0, n * 2);
            samples += n;
            mono = mono[n..];
        }
    }

    public void Dispose()
    {
        if (closed) return;
        // Set before any stream work, so a second Dispose does nothing even if this one throws.
        closed = true;
        try
        {
            // A stream that cannot seek keeps the zero-sample header.
            if (stream.CanSeek)
            {
                stream.Position = 0;
                stream.Write(Header(SampleRate, samples));
                // Back to the end, so a caller who keeps the stream open appends after the audio,
                // not over it.
                stream.Position = stream.Length;
            }
            stream.Flush();
        }
        finally
        {
            if (ownsStream) stream.Dispose();
        }
    }

    private static byte[] Header(int rate, long sampleCount)
    {
        var h = new byte[HEADER_BYTES];
        long data = sampleCount * 2;
        "RIFF"u8.CopyTo(h);
        // The RIFF size leaves out its own first 8 bytes, hence 44 - 8 = 36: 44100 samples give
        // 88200 data bytes and 88236 here. Sizes beyond 32 bits are capped instead of wrapping.
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(4), (uint)Math.Min(uint.MaxValue, 36 + data));
        "WAVE"u8.CopyTo(h.AsSpan(8));
        "fmt "u8.CopyTo(h.AsSpan(12));
        BinaryPrimitives.WriteInt32LittleEndian(h.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(h.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(h.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(h.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(h.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(h.AsSpan(34), 16);
        "data"u8.CopyTo(h.AsSpan(36));
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(40), (uint)Math.Min(uint.MaxValue, data));
        return h;
    }
}
