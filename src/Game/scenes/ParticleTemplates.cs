using System.Text.Json;
using System.Text.Json.Serialization;
using Slidefire.Engine;

/// <summary>
/// The particle effects, each a template named like its <see cref="ParticleType"/>, built from
/// the records of "Effects/Particles" in the content (read once): a muzzle flash, a spark burst
/// where a bullet hits, a sparkle at a collected pickup, a trail of arrows pointing the way, a
/// pulsing square highlight and a cheerful pop. Each copy has a material of its own, so a
/// caller's tint touches that copy alone.
/// </summary>
public static class ParticleTemplates
{
    public const string CONTENT_PATH = "Effects/Particles";

    private static List<ParticleEffectRecord>? records;

    /// <summary>The records, read on a helper thread from the start of a run (see <see cref="GameBoot.BeginReading"/>).</summary>
    public static readonly ReadAhead<List<ParticleEffectRecord>> Ahead = new("Effect reader", () => Read(ContentStore.LoadText(CONTENT_PATH)));

    public static void RegisterAll()
    {
        records ??= Ahead.Take();
        foreach (var record in records)
        {
            var effect = record;
            PrefabLibrary.Register(effect.type.ToString(), () => effect.Build());
        }
    }

    /// <summary>
    /// The effects of <paramref name="json"/>: a record naming no known effect, or one named twice,
    /// is logged and left out, the others kept; a file that cannot be read at all is logged and gives none.
    /// </summary>
    public static List<ParticleEffectRecord> Read(string? json)
    {
        var list = new List<ParticleEffectRecord>();
        if (json is null)
        {
            EngineLog.Error($"No particle effects: \"{CONTENT_PATH}\" is missing.");
            return list;
        }
        JsonDocument document;
        try { document = JsonDocument.Parse(json, documentOptions); }
        catch (JsonException e)
        {
            EngineLog.Error($"No particle effects: \"{CONTENT_PATH}\" cannot be read: {e.Message}");
            return list;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Array)
            {
                EngineLog.Error($"No particle effects: \"{CONTENT_PATH}\" is not a list of effects.");
                return list;
            }
            foreach (var element in document.RootElement.EnumerateArray()) Add(list, element);
        }
        return list;
    }

    private static void Add(List<ParticleEffectRecord> list, JsonElement element)
    {
        ParticleEffectRecord? record;
        try { record = element.Deserialize<ParticleEffectRecord>(options); }
        catch (JsonException e)
        {
            EngineLog.Error($"A particle effect in \"{CONTENT_PATH}\" cannot be read ({e.Message}); it is left out.");
            return;
        }
        if (record is null || !Enum.IsDefined(record.type) || record.type == ParticleType.Default)
        {
            EngineLog.Error($"A particle effect in \"{CONTENT_PATH}\" names no known effect; it is left out.");
            return;
        }
        if (list.Exists(r => r.type == record.type))
        {
            EngineLog.Error($"The particle effect {record.type} is in \"{CONTENT_PATH}\" twice; the first is kept.");
            return;
        }
        list.Add(record);
    }

    private static readonly JsonDocumentOptions documentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
    };
}

/// <summary>One particle effect as the content writes it; what a field leaves out is the emitter's usual value.</summary>
public sealed class ParticleEffectRecord
{
    public ParticleType type;
    public int maxParticles = 16;
    public bool looping;
    public bool prewarm;
    public float duration = 1f;
    public float ratePerSecond;
    public float[][] bursts = [];
    public EmitterShape shape = EmitterShape.Cone;
    public float coneAngle = 25f;
    public float shapeRadius = 0.1f;
    public float[] lifetime = [1f, 1f];
    public float[] speed = [5f, 5f];
    public float[] size = [1f, 1f];
    public float endSizeFactor = 1f;
    public float gravityModifier;
    public float[] startColor = [1f, 1f, 1f, 1f];
    public float[] endColor = [1f, 1f, 1f, 1f];
    public ParticleSpace space;
    public ParticleSprite sprite;
    public bool flat;

    public SceneObject Build()
    {
        var obj = new SceneObject(type.ToString());
        var e = obj.Add(new ParticleEmitter { Material = new Material(type + " Particles"), MaxParticles = maxParticles });
        e.Looping = looping;
        e.Prewarm = prewarm;
        e.Duration = duration;
        e.RatePerSecond = ratePerSecond;
        var burstList = new ParticleBurst[bursts.Length];
        for (int i = 0; i < bursts.Length; i++) burstList[i] = new ParticleBurst(At(bursts[i], 0), (int)At(bursts[i], 1));
        e.Bursts = burstList;
        e.Shape = shape;
        e.ConeAngle = coneAngle;
        e.ShapeRadius = shapeRadius;
        e.LifetimeMin = At(lifetime, 0);
        e.LifetimeMax = At(lifetime, 1);
        e.SpeedMin = At(speed, 0);
        e.SpeedMax = At(speed, 1);
        e.SizeMin = At(size, 0);
        e.SizeMax = At(size, 1);
        e.EndSizeFactor = endSizeFactor;
        e.GravityModifier = gravityModifier;
        e.StartColor = ColorOf(startColor);
        e.EndColor = ColorOf(endColor);
        e.Space = space;
        e.Sprite = sprite;
        e.Flat = flat;
        return obj;
    }

    // A pair given as one number means both ends.
    private static float At(float[] values, int i) => values.Length == 0 ? 0f : values[Math.Min(i, values.Length - 1)];

    private static Color ColorOf(float[] c) => new(At(c, 0), At(c, 1), At(c, 2), c.Length > 3 ? c[3] : 1f);
}
