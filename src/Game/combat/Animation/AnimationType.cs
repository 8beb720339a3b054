/// <summary>What a fighter's body does; the value goes into the animator's "BodyLayer" and "FootLayer".</summary>
public enum AnimationType
{
    Idle = 0,
    Runnning = 1,
    Aim = 2,
    Hit = 3,
    Attack = 4,
}
