namespace Slidefire.Engine;

/// <summary>
/// An append-only byte log in fixed chunks, so a recording that grows for an hour never copies
/// what it holds and allocates one chunk every few thousand frames, not on every frame.
/// </summary>
internal sealed class ByteLog
{
    private const int CHUNK = 64 * 1024;
    private readonly List<byte[]> chunks = new();
    private byte[] current;
    private int used;

    public ByteLog()
    {
        current = new byte[CHUNK];
        chunks.Add(current);
    }

    public long Length => (long)(chunks.Count - 1) * CHUNK + used;

    public void Byte(byte value)
    {
        if (used == CHUNK)
        {
            current = new byte[CHUNK];
            chunks.Add(current);
            used = 0;
        }
        current[used++] = value;
    }

    /// <summary>Unsigned LEB128: small numbers take one byte.</summary>
    public void Var(ulong value)
    {
        while (value >= 0x80)
        {
            Byte((byte)(value | 0x80));
            value >>= 7;
        }
        Byte((byte)value);
    }

    /// <summary>Signed numbers zig-zagged, so -1 takes one byte too.</summary>
    public void Signed(long value) => Var((ulong)((value << 1) ^ (value >> 63)));

    public void Float(float value)
    {
        uint bits = BitConverter.SingleToUInt32Bits(value);
        for (int i = 0; i < 4; i++) Byte((byte)(bits >> (i * 8)));
    }

    public void U64(ulong value)
    {
        for (int i = 0; i < 8; i++) Byte((byte)(value >> (i * 8)));
    }

    public void Bytes(ReadOnlySpan<byte> data)
    {
        Var((ulong)data.Length);
        foreach (byte b in data) Byte(b);
    }

    public void Text(string? text) => Bytes(System.Text.Encoding.UTF8.GetBytes(text ?? ""));

    public void CopyTo(Stream stream)
    {
        for (int i = 0; i < chunks.Count; i++) stream.Write(chunks[i], 0, i == chunks.Count - 1 ? used : CHUNK);
    }
}

/// <summary>Reads what a <see cref="ByteLog"/> wrote; a short or malformed log throws <see cref="InvalidDataException"/>.</summary>
internal sealed class ByteReader(byte[] data)
{
    private int at;

    public bool AtEnd => at >= data.Length;

    public byte Byte()
    {
        if (at >= data.Length) throw new InvalidDataException("The recording ends in the middle of an entry.");
        return data[at++];
    }

    public ulong Var()
    {
        ulong value = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            byte b = Byte();
            value |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return value;
        }
        throw new InvalidDataException("A number in the recording is too long.");
    }

    public int Int() => checked((int)Var());

    public long Signed()
    {
        ulong v = Var();
        return (long)(v >> 1) ^ -(long)(v & 1);
    }

    public float Float()
    {
        uint bits = 0;
        for (int i = 0; i < 4; i++) bits |= (uint)Byte() << (i * 8);
        return BitConverter.UInt32BitsToSingle(bits);
    }

    public ulong U64()
    {
        ulong v = 0;
        for (int i = 0; i < 8; i++) v |= (ulong)Byte() << (i * 8);
        return v;
    }

    public byte[] Bytes()
    {
        int n = Int();
        if (n < 0 || n > data.Length - at) throw new InvalidDataException("A block in the recording runs past its end.");
        var block = data.AsSpan(at, n).ToArray();
        at += n;
        return block;
    }

    public string Text() => System.Text.Encoding.UTF8.GetString(Bytes());
}
