/// <summary>The game's particle effects; a template's object name equals its member's name.</summary>
public enum ParticleType
{
    Default = 0,
    ChibiPopParticle = 1,
    Muzzle = 2,
    PlayerHit = 3,
    PickBullet = 4,
    Arrow = 5,
    SquareParticle = 6,
}
