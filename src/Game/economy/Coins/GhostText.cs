using System.Numerics;
using Kestrova;
using Slidefire.Engine;

/// <summary>
/// A short text that rises where something was gained or lost ("+1", "-2.5"). Pooled. (The
/// rise, fade and facing of the camera come with the coins; until then it shows the text where
/// it was asked for and goes back to its pool after its time.)
/// </summary>
public class GhostText : Behaviour, IPooledObject
{
    public const float LIFETIME = 3f;

    private Text3D? gtText;
    private Action returnToPool = null!;

    public PoolType PoolType => PoolType.GhostText;

    protected override void OnCreate()
    {
        gtText = GetInChildren<Text3D>();
        returnToPool = ReturnPool;
    }

    public void Initialize(Vector3 spawnPoint, string message, Color color)
    {
        if (gtText is not null)
        {
            gtText.Color = color;
            gtText.Text = message;
        }
        Transform.SetPositionAndRotation(spawnPoint.AddYNoRef(1f), Quaternion.Identity);
        DelayedCalls.Run(LIFETIME, returnToPool);
    }

    public void ReturnPool() => ActionManager.ReturnItemToPool?.Invoke(Owner, PoolType);

    public void OnObjectInstantiate()
    {
    }

    public void OnObjectGetFromPool()
    {
    }

    public void OnObjectReturnToPool()
    {
        if (gtText is not null) gtText.Alpha = 1f;
    }
}
