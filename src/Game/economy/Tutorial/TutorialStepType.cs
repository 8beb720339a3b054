/// <summary>The steps of the first-time tutorial.</summary>
public enum TutorialStepType
{
    None = -1,
    SwipeToMove = 0,
    CollectBullet = 1,
    UpgradePlayer = 2,
    GoLevelArea = 3,
    KillAllEnemies = 4,
    GoNextLevel = 5,
}
