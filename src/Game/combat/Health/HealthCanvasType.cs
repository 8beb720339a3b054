/// <summary>Which bar a health record shows; each has a pool of the same name.</summary>
public enum HealthCanvasType
{
    EnemyHealthCanvas = 0,
    PlayerHealthCanvas = 1,
}
