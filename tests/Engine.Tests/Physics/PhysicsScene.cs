using System.Numerics;
using Slidefire.Engine;

namespace Engine.Tests.Physics;

/// <summary>Small builders for physics scenes: named objects with one collider each.</summary>
internal static class PhysicsScene
{
    public static T Add<T>(string name, Vector3 position, int layer = Layers.Default, Transform? parent = null,
        bool trigger = false, bool body = false, List<string>? log = null) where T : Collider, new()
    {
        var obj = new SceneObject(name, parent);
        obj.Layer = layer;
        obj.Transform.Position = position;
        if (log is not null) obj.Add(new TriggerRecorder(log));
        if (body) obj.Add<PhysicsBody>();
        var c = obj.Add<T>();
        c.IsTrigger = trigger;
        return c;
    }

    public static BoxCollider Cube(string name, Vector3 position, int layer = Layers.Way, Transform? parent = null) =>
        Add<BoxCollider>(name, position, layer, parent);

    /// <summary>Trigger log entries in ordinal order, for steps whose order of pairs is not the point.</summary>
    public static string[] Sorted(List<string> log)
    {
        var a = log.ToArray();
        Array.Sort(a, StringComparer.Ordinal);
        return a;
    }

    public static string[] Names(List<RayHit> hits)
    {
        var names = new string[hits.Count];
        for (int i = 0; i < hits.Count; i++) names[i] = hits[i].Collider.Name;
        return names;
    }
}

/// <summary>Writes "self+other" on enter and "self-other" on exit into a shared log.</summary>
internal sealed class TriggerRecorder : Behaviour
{
    private readonly List<string> log;

    public TriggerRecorder(List<string> log) => this.log = log;

    public Action<Collider>? OnEnter { get; set; }

    protected internal override void OnTriggerEntered(Collider other)
    {
        log.Add($"{Name}+{other.Name}");
        OnEnter?.Invoke(other);
    }

    protected internal override void OnTriggerExited(Collider other) => log.Add($"{Name}-{other.Name}");
}
