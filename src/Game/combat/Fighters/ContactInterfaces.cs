/// <summary>A boss that knocks the player back on contact; it calls back into the player.</summary>
public interface IBossContact
{
    void OnBossEnter(Action callback);
}

/// <summary>A fighter's body as radars see it: it answers an enter or exit by calling back with itself.</summary>
public interface IRadarInteract
{
    void OnRadarEnter(Action<ControlBase>? callback);
    void OnRadarExit(Action<ControlBase>? callback);
    RadarType GetRadarType();
}

/// <summary>A fighter's body as bullets see it: it takes the hit, then lets the bullet go back to its pool.</summary>
public interface IBulletInteract
{
    void OnBulletHit(Action? callback, Bullet bullet);
}
