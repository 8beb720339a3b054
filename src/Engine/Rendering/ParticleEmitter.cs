using System.Numerics;

namespace Slidefire.Engine;

public enum EmitterShape
{
    /// <summary>Particles start inside a sphere and fly outwards.</summary>
    Sphere = 0,

    /// <summary>Like a sphere, upper half only (+y of the emitter).</summary>
    Hemisphere = 1,

    /// <summary>Particles start on a disc and fly along the emitter's forward axis, spread by the cone angle.</summary>
    Cone = 2,
}

/// <summary>The picture each particle shows.</summary>
public enum ParticleSprite
{
    /// <summary>A soft round glow.</summary>
    SoftDot = 0,

    /// <summary>An arrow head pointing along the particle's motion.</summary>
    Arrow = 1,

    /// <summary>The outline of a square.</summary>
    Square = 2,
}

public enum ParticleSpace
{
    /// <summary>Particles move with the emitter.</summary>
    Local = 0,

    /// <summary>Particles stay where they were emitted when the emitter moves.</summary>
    World = 1,
}

/// <summary>One live particle. Position and velocity are in the emitter's space (see <see cref="ParticleEmitter.Space"/>); its colour follows from its age (<see cref="ParticleEmitter.Appearance"/>).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Size;
    public float Age;
    public float Lifetime;
}

/// <summary>A burst of <see cref="Count"/> particles <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// A particle effect simulated here, so that runs with the same seed look the same and the host
/// only draws. Each emitter draws its own numbers from a generator seeded from GameRandom when the
/// emitter is created, so an effect playing or not does not change the game's random sequence
/// beyond that one draw. Particles live in a fixed pool of <see cref="MaxParticles"/>; nothing is
/// allocated while the effect runs.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private static readonly Registry<ParticleEmitter> live = new();
    private static readonly List<ParticleEmitter> family = new();

    private Particle[] pool = Array.Empty<Particle>();
    private int alive;
    private float cycleTime;
    private float rateCarry;
    private bool playing;
    private bool emitting;
    private bool firstStep;
    private uint rng = 1;
    private ParticleBurst[] bursts = Array.Empty<ParticleBurst>();
    private int maxParticles = 1000;

    public static Registry<ParticleEmitter> All => live;

    /// <summary>Seconds of one cycle; a looping emitter starts over after it.</summary>
    public float Duration { get; set; } = 5f;

    public bool Looping { get; set; } = true;

    /// <summary>Starts playing as soon as the emitter is enabled on an active object.</summary>
    public bool PlayOnCreate { get; set; } = true;

    /// <summary>Particles per second while emitting.</summary>
    public float RatePerSecond { get; set; } = 10f;

    public ParticleBurst[] Bursts
    {
        get => bursts;
        set => bursts = value ?? Array.Empty<ParticleBurst>();
    }

    public float LifetimeMin { get; set; } = 1f;
    public float LifetimeMax { get; set; } = 1f;
    public float SpeedMin { get; set; } = 5f;
    public float SpeedMax { get; set; } = 5f;
    public float SizeMin { get; set; } = 1f;
    public float SizeMax { get; set; } = 1f;

    /// <summary>Size at the end of a particle's life, as a share of its start size.</summary>
    public float EndSizeFactor { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at the end of a particle's life; the colour runs from start to end.</summary>
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Multiplies the world's gravity (9.81 downwards); 0 floats.</summary>
    public float GravityModifier { get; set; }

    public EmitterShape Shape { get; set; } = EmitterShape.Cone;
    public float ShapeRadius { get; set; } = 0.1f;
    public float ConeAngle { get; set; } = 25f;
    public ParticleSpace Space { get; set; }

    /// <summary>Runs on real time, ignoring the game's time scale.</summary>
    public bool UnscaledTime { get; set; }

    public ParticleSprite Sprite { get; set; }

    /// <summary>Particles lie flat in the ground plane instead of facing the camera (arrows along the road, highlights on a floor).</summary>
    public bool Flat { get; set; }

    /// <summary>Tint and glow for the host's particle drawing; null draws plain colour.</summary>
    public Material? Material { get; set; }

    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            maxParticles = Math.Max(0, value);
            if (pool.Length > maxParticles)
            {
                Array.Resize(ref pool, maxParticles);
                alive = Math.Min(alive, maxParticles);
            }
        }
    }

    /// <summary>Playing: emitting, or waiting for its last particles to die.</summary>
    public bool IsPlaying => playing;

    public bool IsEmitting => emitting;

    public int ParticleCount => alive;

    public ReadOnlySpan<Particle> Particles => pool.AsSpan(0, alive);

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => cycleTime;

    public Vector3 WorldPosition(in Particle p) => Space == ParticleSpace.World ? p.Position : Transform.TransformPoint(p.Position);

    public Vector3 WorldVelocity(in Particle p) => Space == ParticleSpace.World ? p.Velocity : Transform.TransformDirection(p.Velocity);

    /// <summary>Starts (or restarts a stopped) cycle; a playing emitter goes on undisturbed.</summary>
    public void Play(bool withChildren = true)
    {
        if (withChildren) { ForFamily(static e => e.PlaySelf()); return; }
        PlaySelf();
    }

    /// <summary>Makes room for every particle now (its children's too), so the first play makes none.</summary>
    public void Reserve() => ForFamily(static e => e.EnsurePool());

    /// <summary>Stops emitting; the live particles play out unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        if (withChildren)
        {
            if (clear) ForFamily(static e => e.StopSelf(true));
            else ForFamily(static e => e.StopSelf(false));
            return;
        }
        StopSelf(clear);
    }

    /// <summary>Removes every live particle; emission goes on if it was playing.</summary>
    public void Clear(bool withChildren = true)
    {
        if (withChildren) { ForFamily(static e => e.alive = 0); return; }
        alive = 0;
    }

    /// <summary>Longest single step of <see cref="Advance"/>: a long run is cut into steps this short.</summary>
    public const float MaxAdvanceStep = 1f / 30f;

    /// <summary>A looping effect that starts as if it had already played one whole cycle (a trail already laid out).</summary>
    public bool Prewarm { get; set; }

    /// <summary>
    /// Runs the effect forward by <paramref name="seconds"/> of simulated time in short steps, so
    /// a long advance leaves particles of every age rather than one burst born at once. Only the
    /// last cycle and lifetime are simulated: anything older has died already.
    /// </summary>
    public void Advance(float seconds, bool withChildren = true)
    {
        if (!withChildren) { AdvanceSelf(seconds); return; }
        family.Clear();
        Owner.GetAllInChildren(family, includeInactive: false);
        // A child's own Advance would fill the shared list again: take the family first.
        int n = family.Count;
        for (int i = 0; i < n; i++) family[i].AdvanceSelf(seconds);
        family.Clear();
    }

    private void AdvanceSelf(float seconds)
    {
        if (!playing || !(seconds > 0f)) return;
        float horizon = MathF.Max(Duration, 1e-4f) + LifetimeMax + MaxAdvanceStep;
        if (seconds > horizon)
        {
            float skipped = seconds - horizon;
            // The cycle moves on in the skipped time, so bursts keep their place in it.
            if (Looping && emitting) cycleTime = (cycleTime + skipped) % MathF.Max(Duration, 1e-4f);
            firstStep = false;
            seconds = horizon;
        }
        while (seconds > 0f)
        {
            float dt = MathF.Min(MaxAdvanceStep, seconds);
            Step(dt);
            seconds -= dt;
        }
    }

    private void ForFamily(Action<ParticleEmitter> act)
    {
        // This emitter and every emitter below it; the shared list keeps a shot's effect allocation-free.
        family.Clear();
        Owner.GetAllInChildren(family, includeInactive: true);
        for (int i = 0; i < family.Count; i++) act(family[i]);
        family.Clear();
    }

    private void PlaySelf()
    {
        if (playing && emitting) return;
        EnsurePool();
        playing = emitting = true;
        cycleTime = 0f;
        rateCarry = 0f;
        firstStep = true;
        PrewarmIfAsked();
    }

    private void StopSelf(bool clear)
    {
        emitting = false;
        if (clear) alive = 0;
        if (alive == 0) playing = false;
    }

    private void EnsurePool()
    {
        if (pool.Length != maxParticles) Array.Resize(ref pool, maxParticles);
    }

    internal void Step(float dt)
    {
        if (!playing || dt < 0f) return;
        AgeParticles(dt);
        if (emitting) Emit(dt);
        if (!emitting && alive == 0) playing = false;
    }

    private void AgeParticles(float dt)
    {
        var gravity = new Vector3(0f, -9.81f * GravityModifier * dt, 0f);
        for (int i = 0; i < alive;)
        {
            ref var p = ref pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                pool[i] = pool[--alive];
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    private void Emit(float dt)
    {
        float from = cycleTime;
        float to = cycleTime + dt;
        // Bursts fire once each when the cycle passes their time; the one at 0 fires on the first step.
        int count = BurstsBetween(from, to, firstStep);
        firstStep = false;
        rateCarry += RatePerSecond * dt;
        int fromRate = (int)rateCarry;
        rateCarry -= fromRate;
        count += fromRate;

        float duration = MathF.Max(Duration, 1e-4f);
        if (to >= duration)
        {
            if (Looping)
            {
                to -= duration;
                count += BurstsBetween(0f, to, includeStart: true);
            }
            else
            {
                to = duration;
                emitting = false;
            }
        }
        cycleTime = to;
        for (int i = 0; i < count; i++) Spawn();
    }

    private int BurstsBetween(float from, float to, bool includeStart)
    {
        int n = 0;
        for (int i = 0; i < bursts.Length; i++)
        {
            float t = bursts[i].Time;
            if ((t > from || (includeStart && t >= from)) && t <= to) n += Math.Max(0, bursts[i].Count);
        }
        return n;
    }

    private void Spawn()
    {
        if (alive >= pool.Length) return;
        ref var p = ref pool[alive++];
        Vector3 dir, start;
        switch (Shape)
        {
            case EmitterShape.Cone:
            {
                float angle = ConeAngle * Rotations.Deg2Rad * Next();
                float around = MathF.Tau * Next();
                var spread = new Vector3(MathF.Cos(around), MathF.Sin(around), 0f);
                dir = Vector3.Normalize(new Vector3(spread.X * MathF.Sin(angle), spread.Y * MathF.Sin(angle), MathF.Cos(angle)));
                start = spread * ShapeRadius * MathF.Sqrt(Next());
                break;
            }
            default:
            {
                dir = RandomDirection();
                if (Shape == EmitterShape.Hemisphere) dir.Y = MathF.Abs(dir.Y);
                start = dir * ShapeRadius * MathF.Cbrt(Next());
                break;
            }
        }
        float speed = Between(SpeedMin, SpeedMax);
        var velocity = dir * speed;
        if (Space == ParticleSpace.World)
        {
            start = Transform.TransformPoint(start);
            velocity = Transform.TransformDirection(velocity);
        }
        p.Position = start;
        p.Velocity = velocity;
        p.Size = Between(SizeMin, SizeMax);
        p.Lifetime = MathF.Max(1e-4f, Between(LifetimeMin, LifetimeMax));
        p.Age = 0f;
    }

    /// <summary>The colour and size a particle shows at its age.</summary>
    public (Color Color, float Size) Appearance(in Particle p)
    {
        float t = p.Lifetime > 0f ? p.Age / p.Lifetime : 1f;
        return (Color.Lerp(StartColor, EndColor, t), p.Size * (1f + (EndSizeFactor - 1f) * t));
    }

    private Vector3 RandomDirection()
    {
        float z = Next() * 2f - 1f;
        float a = MathF.Tau * Next();
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    private float Between(float min, float max) => min + (max - min) * Next();

    // xorshift32: small, fast and reproducible.
    private float Next()
    {
        uint x = rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    /// <summary>
    /// While set, emitters made join this list instead of drawing their seed from GameRandom; each
    /// draws it at <see cref="SeedFromGame"/>. Copies made ahead of need then roll the game's dice
    /// only when they are first used, as a copy made at that moment would.
    /// </summary>
    public static List<ParticleEmitter>? HoldSeedsIn;

    // The particle store is made on the first play, once the template has said how big it must be.
    protected internal override void OnCreate()
    {
        if (HoldSeedsIn is { } held) held.Add(this);
        else SeedFromGame();
    }

    /// <summary>Draws this emitter's own generator seed from the game's shared dice.</summary>
    public void SeedFromGame() => rng = (uint)GameRandom.Range(1, int.MaxValue);

    protected internal override void OnEnabled()
    {
        live.Add(this);
        if (PlayOnCreate) PlaySelf();
    }

    private void PrewarmIfAsked()
    {
        if (Prewarm && Looping && playing && alive == 0) AdvanceSelf(MathF.Max(Duration, LifetimeMax));
    }

    protected internal override void OnDisabled()
    {
        live.Remove(this);
        StopSelf(clear: true);
    }

    protected internal override void OnDestroyed() => live.Remove(this);

    internal static void ResetAll()
    {
        live.Clear();
        family.Clear();
    }
}
