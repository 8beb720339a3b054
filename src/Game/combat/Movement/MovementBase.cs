using Slidefire.Engine;

/// <summary>What every fighter's movement tells the combat code: how fast it goes and whether it is on the way.</summary>
public abstract class MovementBase : Behaviour
{
    /// <summary>World units per second.</summary>
    public float movementSpeed;

    public abstract bool IsMoving();

    /// <summary>A bullet reached the fighter, before its damage counts. Most movement goes on; a roaming boss stops where it is.</summary>
    public virtual void StopOnHit()
    {
    }
}
