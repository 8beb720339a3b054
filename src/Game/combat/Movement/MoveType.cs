/// <summary>What the character is doing, which decides which swipes it takes.</summary>
public enum MoveType
{
    /// <summary>Standing: any swipe is taken.</summary>
    CanMove = 0,

    /// <summary>Running a bullet path: swipes are ignored.</summary>
    BulletPath = 1,

    /// <summary>Sliding: only a swipe back the way it came is taken.</summary>
    Moving = 2,

    /// <summary>Input blocked: the upgrade panel is open, or the character is thrown back.</summary>
    Stop = 3,
}
