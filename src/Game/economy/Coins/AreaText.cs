/*
 * Writes a level's label through a child Text3D, inactive ones included, which is looked up afresh
 * at each fetch from the pool; SetText searches for itself if the reference is still null.
 */
using Slidefire.Engine;

/// <summary>A level's floating label ("Area-7"), taken from the pool with the level.</summary>
public class AreaText : Behaviour, IPooledObject
{
    public Text3D? areaText;

    public void SetText(string text)
    {
        areaText ??= Owner.GetInChildren<Text3D>(includeInactive: true);
        if (areaText is not null) areaText.Text = text;
    }

    public void OnObjectInstantiate() { }

    public void OnObjectGetFromPool() => areaText = Owner.GetInChildren<Text3D>(includeInactive: true);

    public void OnObjectReturnToPool() { }

    public void ReturnPool() => ActionManager.ReturnItemToPool?.Invoke(Owner, PoolType.AreaText);
}
