using System.IO.Compression;
using System.Text.Json.Serialization;

namespace Slidefire.Engine;

/// <summary>What a replay says about the run before its first frame.</summary>
public sealed class ReplayHeader
{
    public const int FORMAT = 1;

    public int format = FORMAT;

    /// <summary>The run's seed: a replay always has one.</summary>
    public int seed;

    /// <summary>Fingerprint of the shipped content the run was played on (see <see cref="ContentStore.Version"/>).</summary>
    public string contentVersion = "";

    /// <summary>The command-line choices that shape play, by option name; the host gives them meaning.</summary>
    public Dictionary<string, string> options = new(StringComparer.Ordinal);

    /// <summary>The data folder's small files as the run found them, base64 by file name.</summary>
    public Dictionary<string, string> files = new(StringComparer.Ordinal);

    /// <summary>Frames between two recorded state hashes.</summary>
    public int hashEvery = ReplayRecorder.DefaultHashEvery;

    /// <summary>The frame worth watching from (a bug report marks its last minutes); 0 for the whole run.</summary>
    public int watchFrom;

    /// <summary>"window" or "headless".</summary>
    public string recordedIn = "";

    /// <summary>Why it was kept: empty for --record, the logged problem for a bug report.</summary>
    public string reason = "";

    /// <summary>The screen when recording began (width, height, density), set again before a replay boots.</summary>
    public float[] screen = [];

    /// <summary>The safe area when recording began (x, y, width, height); null for the whole screen.</summary>
    public float[]? safeArea;

    /// <summary>Whether the window had the focus when recording began.</summary>
    public bool focused = true;
}

/// <summary>A recorded answer to one web request.</summary>
public sealed record RecordedAnswer(string Method, string Url, int Frame, WebResponse Response);

/// <summary>
/// A recorded run: the header, then per frame its real length and the host's reports before it,
/// the state hashes taken along the way, the web answers with their frames, and the end state.
/// On disk: "SFREPLAY", a format byte, then one deflate stream of the header (JSON) and the entries.
/// </summary>
public sealed class Replay
{
    private static readonly byte[] magic = "SFREPLAY"u8.ToArray();

    internal const byte FRAME_SAME = 0x01, FRAME_NEW = 0x02, FEED = 0x10, HASH = 0x30, END = 0x31, ANSWER = 0x40;

    public ReplayHeader Header { get; init; } = new();
    internal List<float> Deltas { get; } = new();
    /// <summary>Index into <see cref="Events"/> of each frame's first report; one entry more than frames.</summary>
    internal List<int> EventStarts { get; } = new() { 0 };
    internal List<FeedEvent> Events { get; } = new();
    public Dictionary<int, ulong> Hashes { get; } = new();
    public Dictionary<int, RecordedAnswer> Answers { get; } = new();
    public int EndFrame { get; internal set; } = -1;
    public ulong EndHash { get; internal set; }

    public int FrameCount => Deltas.Count;

    public ReadOnlySpan<FeedEvent> EventsOf(int frame) =>
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Events)[EventStarts[frame]..EventStarts[frame + 1]];

    public float DeltaOf(int frame) => Deltas[frame];

    internal static byte[] Pack(ReplayHeader header, ByteLog body, ByteLog tail)
    {
        using var file = new MemoryStream();
        file.Write(magic);
        file.WriteByte(ReplayHeader.FORMAT);
        using (var deflate = new DeflateStream(file, CompressionLevel.Optimal, leaveOpen: true))
        {
            var head = new ByteLog();
            head.Text(JsonRecords.ToJson(header, pretty: false));
            head.CopyTo(deflate);
            body.CopyTo(deflate);
            tail.CopyTo(deflate);
        }
        return file.ToArray();
    }

    /// <summary>Reads a replay file; null with the reason when it is none we can play.</summary>
    public static Replay? Load(string path, out string? problem)
    {
        byte[] raw;
        try { raw = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot read \"{path}\": {e.Message}";
            return null;
        }
        return Parse(raw, out problem);
    }

    public static Replay? Parse(byte[] raw, out string? problem)
    {
        if (raw.Length < magic.Length + 1 || !raw.AsSpan(0, magic.Length).SequenceEqual(magic))
        {
            problem = "not a Slidefire replay";
            return null;
        }
        if (raw[magic.Length] != ReplayHeader.FORMAT)
        {
            problem = $"a replay of format {raw[magic.Length]}, this game plays format {ReplayHeader.FORMAT}";
            return null;
        }
        try
        {
            using var inflated = new MemoryStream();
            using (var deflate = new DeflateStream(new MemoryStream(raw, magic.Length + 1, raw.Length - magic.Length - 1), CompressionMode.Decompress))
                deflate.CopyTo(inflated);
            var reader = new ByteReader(inflated.ToArray());
            var header = JsonRecords.TryFromJson(reader.Text(), out ReplayHeader? h) ? h : null;
            if (header is null || header.hashEvery <= 0)
            {
                problem = "its header cannot be read";
                return null;
            }
            var replay = new Replay { Header = header };
            replay.ReadEntries(reader);
            problem = null;
            return replay;
        }
        catch (InvalidDataException e)
        {
            problem = "it is damaged: " + e.Message;
            return null;
        }
    }

    private void ReadEntries(ByteReader r)
    {
        float delta = 0f;
        while (!r.AtEnd)
        {
            byte op = r.Byte();
            switch (op)
            {
                case FRAME_SAME:
                case FRAME_NEW:
                    if (op == FRAME_NEW) delta = r.Float();
                    Deltas.Add(delta);
                    EventStarts.Add(Events.Count);
                    break;
                case FEED:
                    Events.Add(ReadFeed(r));
                    break;
                case HASH:
                    Hashes[r.Int()] = r.U64();
                    break;
                case END:
                    EndFrame = r.Int();
                    EndHash = r.U64();
                    break;
                case ANSWER:
                    var answer = ReadAnswer(r, out int sequence);
                    Answers[sequence] = answer;
                    break;
                default:
                    throw new InvalidDataException($"unknown entry {op}");
            }
        }
    }

    internal static void WriteFeed(ByteLog log, in FeedEvent e)
    {
        log.Byte(FEED);
        log.Byte((byte)e.Kind);
        switch (e.Kind)
        {
            case FeedKind.MouseButton:
            case FeedKind.Key:
            case FeedKind.PadButton:
                log.Var((ulong)(e.A << 1 | (e.Down ? 1 : 0)));
                break;
            case FeedKind.Focus:
                log.Byte(e.Down ? (byte)1 : (byte)0);
                break;
            case FeedKind.TouchUp:
                log.Signed(e.A);
                break;
            case FeedKind.TouchDown:
            case FeedKind.TouchUpAt:
                log.Signed(e.A);
                log.Float(e.X);
                log.Float(e.Y);
                break;
            case FeedKind.MousePosition:
            case FeedKind.PadStick:
                log.Float(e.X);
                log.Float(e.Y);
                break;
            case FeedKind.Screen:
                log.Float(e.X);
                log.Float(e.Y);
                log.Float(e.Z);
                break;
            case FeedKind.SafeArea:
                log.Float(e.X);
                log.Float(e.Y);
                log.Float(e.Z);
                log.Float(e.W);
                break;
        }
    }

    private static FeedEvent ReadFeed(ByteReader r)
    {
        var kind = (FeedKind)r.Byte();
        switch (kind)
        {
            case FeedKind.MouseButton:
            case FeedKind.Key:
            case FeedKind.PadButton:
                int packed = r.Int();
                return new FeedEvent(kind, packed >> 1, (packed & 1) != 0);
            case FeedKind.Focus:
                return new FeedEvent(kind, Down: r.Byte() != 0);
            case FeedKind.TouchUp:
                return new FeedEvent(kind, (int)r.Signed());
            case FeedKind.TouchDown:
            case FeedKind.TouchUpAt:
                return new FeedEvent(kind, (int)r.Signed(), kind == FeedKind.TouchDown, r.Float(), r.Float());
            case FeedKind.MousePosition:
            case FeedKind.PadStick:
                return new FeedEvent(kind, X: r.Float(), Y: r.Float());
            case FeedKind.Screen:
                return new FeedEvent(kind, X: r.Float(), Y: r.Float(), Z: r.Float());
            case FeedKind.SafeArea:
                return new FeedEvent(kind, X: r.Float(), Y: r.Float(), Z: r.Float(), W: r.Float());
            case FeedKind.CancelTouches:
            case FeedKind.ReleaseAll:
            case FeedKind.NoSafeArea:
                return new FeedEvent(kind);
            default:
                throw new InvalidDataException($"unknown input report {(int)kind}");
        }
    }

    internal static void WriteAnswer(ByteLog log, int sequence, string method, string url, int frame, WebResponse response)
    {
        log.Byte(ANSWER);
        log.Var((ulong)sequence);
        log.Text(method);
        log.Text(url);
        log.Var((ulong)frame);
        log.Byte((byte)response.Result);
        log.Var((ulong)response.Code);
        log.Text(response.Error ?? "\0");
        log.Text(response.CharsetName);
        log.Var((ulong)response.Headers.Count);
        foreach (var (name, value) in response.Headers)
        {
            log.Text(name);
            log.Text(value);
        }
        log.Bytes(response.Bytes);
    }

    private static RecordedAnswer ReadAnswer(ByteReader r, out int sequence)
    {
        sequence = r.Int();
        string method = r.Text();
        string url = r.Text();
        int frame = r.Int();
        var result = (WebResult)r.Byte();
        int code = r.Int();
        string error = r.Text();
        string charset = r.Text();
        int count = r.Int();
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < count; i++) headers[r.Text()] = r.Text();
        byte[] body = r.Bytes();
        System.Text.Encoding? encoding = null;
        try { encoding = System.Text.Encoding.GetEncoding(charset); }
        catch (ArgumentException) { }
        var response = new WebResponse(url, result, code, error == "\0" ? null : error, headers, body, encoding);
        return new RecordedAnswer(method, url, frame, response);
    }
}
