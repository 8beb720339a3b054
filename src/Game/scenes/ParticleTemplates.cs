using System.Numerics;
using Slidefire.Engine;

/// <summary>
/// The particle effects, each a template named like its <see cref="ParticleType"/>: a muzzle
/// flash, a spark burst where a bullet hits, a sparkle at a collected pickup, a trail of arrows
/// pointing the way, a pulsing square highlight and a cheerful pop. Each copy has a material of
/// its own, so a caller's tint touches that copy alone.
/// </summary>
public static class ParticleTemplates
{
    public static void RegisterAll()
    {
        PrefabLibrary.Register(nameof(ParticleType.Muzzle), Muzzle);
        PrefabLibrary.Register(nameof(ParticleType.PlayerHit), PlayerHit);
        PrefabLibrary.Register(nameof(ParticleType.PickBullet), PickBullet);
        PrefabLibrary.Register(nameof(ParticleType.Arrow), Arrow);
        PrefabLibrary.Register(nameof(ParticleType.SquareParticle), SquareParticle);
        PrefabLibrary.Register(nameof(ParticleType.ChibiPopParticle), ChibiPop);
    }

    private static ParticleEmitter Effect(ParticleType type, int maxParticles)
    {
        var obj = new SceneObject(type.ToString());
        return obj.Add(new ParticleEmitter { Material = new Material(type + " Particles"), Looping = false, RatePerSecond = 0f, MaxParticles = maxParticles });
    }

    /// <summary>A short hot flash out of the barrel, along the emitter's forward axis.</summary>
    private static SceneObject Muzzle()
    {
        var e = Effect(ParticleType.Muzzle, 16);
        e.Duration = 0.1f;
        e.Bursts = [new ParticleBurst(0f, 10)];
        e.Shape = EmitterShape.Cone;
        e.ConeAngle = 18f;
        e.ShapeRadius = 0.05f;
        e.LifetimeMin = 0.06f;
        e.LifetimeMax = 0.14f;
        e.SpeedMin = 2f;
        e.SpeedMax = 5f;
        e.SizeMin = 0.3f;
        e.SizeMax = 0.5f;
        e.EndSizeFactor = 0.3f;
        e.StartColor = new Color(1f, 0.95f, 0.6f);
        e.EndColor = new Color(1f, 0.45f, 0.1f, 0f);
        return e.Owner;
    }

    /// <summary>Sparks flying out of a hit and falling.</summary>
    private static SceneObject PlayerHit()
    {
        var e = Effect(ParticleType.PlayerHit, 24);
        e.Duration = 0.1f;
        e.Bursts = [new ParticleBurst(0f, 18)];
        e.Shape = EmitterShape.Sphere;
        e.ShapeRadius = 0.15f;
        e.LifetimeMin = 0.25f;
        e.LifetimeMax = 0.5f;
        e.SpeedMin = 2f;
        e.SpeedMax = 5.5f;
        e.SizeMin = 0.12f;
        e.SizeMax = 0.24f;
        e.EndSizeFactor = 0.4f;
        e.GravityModifier = 0.9f;
        e.StartColor = new Color(1f, 1f, 0.85f);
        e.EndColor = new Color(1f, 0.3f, 0.1f, 0f);
        e.Space = ParticleSpace.World;
        return e.Owner;
    }

    /// <summary>Golden sparkles rising from a collected pickup.</summary>
    private static SceneObject PickBullet()
    {
        var e = Effect(ParticleType.PickBullet, 24);
        e.Duration = 0.3f;
        e.Bursts = [new ParticleBurst(0f, 12), new ParticleBurst(0.12f, 6)];
        e.Shape = EmitterShape.Hemisphere;
        e.ShapeRadius = 0.3f;
        e.LifetimeMin = 0.5f;
        e.LifetimeMax = 0.9f;
        e.SpeedMin = 0.8f;
        e.SpeedMax = 2.2f;
        e.SizeMin = 0.14f;
        e.SizeMax = 0.3f;
        e.EndSizeFactor = 0f;
        e.GravityModifier = -0.15f;
        e.StartColor = new Color(1f, 0.9f, 0.35f);
        e.EndColor = new Color(1f, 0.75f, 0.1f, 0f);
        e.Space = ParticleSpace.World;
        return e.Owner;
    }

    /// <summary>Arrows gliding along the emitter's forward axis, flat on the road, pointing the way; already laid out when it starts.</summary>
    private static SceneObject Arrow()
    {
        var e = Effect(ParticleType.Arrow, 12);
        e.Looping = true;
        e.Prewarm = true;
        e.Duration = 1f;
        e.RatePerSecond = 2.5f;
        e.Shape = EmitterShape.Cone;
        e.ConeAngle = 0f;
        e.ShapeRadius = 0f;
        e.LifetimeMin = e.LifetimeMax = 2.4f;
        e.SpeedMin = e.SpeedMax = 1.6f;
        e.SizeMin = e.SizeMax = 0.75f;
        e.StartColor = new Color(1f, 1f, 1f, 0.95f);
        e.EndColor = new Color(0.55f, 1f, 0.5f, 0f);
        e.Sprite = ParticleSprite.Arrow;
        e.Flat = true;
        return e.Owner;
    }

    /// <summary>A square outline that grows and fades over and over: "stand here".</summary>
    private static SceneObject SquareParticle()
    {
        var e = Effect(ParticleType.SquareParticle, 6);
        e.Looping = true;
        e.Prewarm = true;
        e.Duration = 1f;
        e.RatePerSecond = 1.6f;
        e.Shape = EmitterShape.Sphere;
        e.ShapeRadius = 0f;
        e.LifetimeMin = e.LifetimeMax = 1.2f;
        e.SpeedMin = e.SpeedMax = 0f;
        e.SizeMin = e.SizeMax = 1.1f;
        e.EndSizeFactor = 1.7f;
        e.StartColor = new Color(0.55f, 1f, 0.4f, 0.95f);
        e.EndColor = new Color(0.9f, 1f, 0.5f, 0f);
        e.Sprite = ParticleSprite.Square;
        e.Flat = true;
        return e.Owner;
    }

    /// <summary>A round pop of soft pink and white.</summary>
    private static SceneObject ChibiPop()
    {
        var e = Effect(ParticleType.ChibiPopParticle, 20);
        e.Duration = 0.1f;
        e.Bursts = [new ParticleBurst(0f, 16)];
        e.Shape = EmitterShape.Sphere;
        e.ShapeRadius = 0.2f;
        e.LifetimeMin = 0.3f;
        e.LifetimeMax = 0.6f;
        e.SpeedMin = 1.5f;
        e.SpeedMax = 3.5f;
        e.SizeMin = 0.25f;
        e.SizeMax = 0.45f;
        e.EndSizeFactor = 0.1f;
        e.StartColor = new Color(1f, 0.85f, 0.95f);
        e.EndColor = new Color(1f, 0.4f, 0.7f, 0f);
        e.Space = ParticleSpace.World;
        return e.Owner;
    }
}
