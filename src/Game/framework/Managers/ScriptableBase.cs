/// <summary>
/// Base of the manager assets: data loaded once from the shipped "ScriptableManagers" folder
/// and shared, not scene objects. <see cref="Name"/> is the asset's name (its file name).
/// </summary>
public class ScriptableBase
{
    public string Name { get; set; } = string.Empty;

    public virtual void Initialize()
    {
    }

    public override string ToString() => Name;
}
