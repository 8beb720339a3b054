namespace Slidefire.Engine;

/// <summary>
/// An object template: a named builder that makes a fresh object tree each time.
/// Copying a template is calling it; creation hooks run once the whole tree exists.
/// </summary>
public sealed class Prefab
{
    private readonly Func<SceneObject> builder;

    public Prefab(string name, Func<SceneObject> builder)
    {
        Name = name;
        this.builder = builder;
    }

    public string Name { get; }

    internal SceneObject Build() => builder();

    // A copy built ahead (TemplateStock) if one waits, else a fresh build; either way inside the caller's build scope.
    private SceneObject Make() => TemplateStock.TryTake(this, out var copy) ? copy : builder();

    public SceneObject Instantiate(Transform? parent = null, bool keepWorld = false)
    {
        SceneObject obj;
        using (World.BeginBuild())
        {
            obj = Make();
            if (parent is not null) obj.Transform.SetParent(parent, keepWorld);
        }
        return obj;
    }

    public SceneObject Instantiate(System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        SceneObject obj;
        using (World.BeginBuild())
        {
            obj = Make();
            if (parent is not null) obj.Transform.SetParent(parent, keepWorld: false);
            obj.Transform.Position = position;
            obj.Transform.Rotation = rotation;
        }
        return obj;
    }

    public override string ToString() => Name;
}
