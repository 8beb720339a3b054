/// <summary>Ordinary enemies stand on their pedestal for good.</summary>
public class EnemyMovementController : MovementBase
{
    public override bool IsMoving() => false;
}
