using System.Numerics;
using Kestrova;
using Slidefire.Engine;

/// <summary>
/// A fight staged to look at the fighters' bodies and to measure their cost: the player runs
/// to and fro aiming at one opponent after another (the lock-on ring pops on each change), 29
/// opponents aim back, 60 bullets with trails fly between them, every arrival flashes the fighter
/// it reaches, drops its health bar and plays a hit spark from the particle pool, every shot plays
/// a muzzle flash and a gun sound from the pools, pickups sparkle, an arrow trail points the way
/// and a square pulses where the player will stop. Nothing here fights for real: no radar, no
/// damage rules, no deaths.
/// </summary>
public static class FightersScene
{
    public const string NAME = "Fighters";
    public const int BUILD_INDEX = 103;
    public const int FIGHTERS = 30;
    public const int BULLETS = 60;

    /// <summary>Registers and loads the staged fight at once, instead of the game.</summary>
    public static void Open()
    {
        GameBoot.RegisterScenes();
        SceneLoader.Register(BUILD_INDEX, NAME, Build);
        SceneLoader.LoadImmediately(NAME);
    }

    public static void Build()
    {
        using var _ = World.BeginBuild();
        var camera = new SceneObject("Main Camera") { Tag = KestrovaUtil.TAG_MAIN_CAMERA };
        camera.Transform.Position = new Vector3(0f, 15f, -7.5f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 7f));
        camera.Add(new Camera { FieldOfView = 60f, ClearColor = Color.FromBytes(92, 148, 196), Sky = EnvironmentTemplates.Sky with { FogStart = 24f, FogEnd = 44f } });

        BuildField();
        var show = new SceneObject("Show").Add<FightersShow>();
        show.Stage(camera.Transform);
    }

    private static void BuildField()
    {
        var light = new Material("Way A") { Color = Color.FromBytes(236, 226, 204) };
        var dark = new Material("Way B") { Color = Color.FromBytes(196, 178, 150) };
        var root = new SceneObject("Way");
        for (int z = -3; z <= 20; z++)
        {
            for (int x = -5; x <= 5; x++)
            {
                var cube = new SceneObject("Cube", root.Transform);
                cube.Transform.LocalPosition = new Vector3(x, 0f, z);
                cube.Add(new MeshRenderer { Mesh = MeshKind.Cube, SharedMaterial = ((x + z) & 1) == 0 ? light : dark });
            }
        }
    }
}

/// <summary>The stage direction of <see cref="FightersScene"/>; every step reuses what it made, so the show allocates nothing.</summary>
public sealed class FightersShow : Behaviour
{
    private const float BULLET_TIME = 1f;

    // One shot in six shows its muzzle flash and one arrival in six its sparks, one shot in three is heard:
    // about sixty effects and twenty sources are out of their pools at any time.
    private const int EFFECT_EVERY = 6;
    private const int SOUND_EVERY = 3;
    private const float TARGET_SWITCH = 1.6f;
    private const float BAR_HEIGHT = 2.6f;
    private const float PLAYER_FLASH_GAP = 0.8f;

    private sealed class Fighter
    {
        public required SceneObject Root;
        public required RigController Rig;
        public required PlayerAnimatorController Body;
        public required SkinnedMeshRenderer Skin;
        public required Material Original;
        public required Transform Bar;
        public required Material Fill;
        public float Health = 1f;
        public bool InHit;
        public float LastFlash = -1f;
        public Action? EndFlash;
    }

    private sealed class Bullet
    {
        public required SceneObject Obj;
        public required TrailRenderer Trail;
        public Fighter? From;
        public Fighter? To;
        public Vector3 Start;
        public float Age;
        public float Delay;
    }

    private static readonly Material barBack = new("HealthBack") { Color = new Color(0.12f, 0.12f, 0.14f) };
    private static readonly Material bulletLook = new("Bullet")
    {
        Color = new Color(1f, 0.85f, 0.3f),
        EmissionColor = new Color(0.8f, 0.5f, 0.1f),
        EmissionEnabled = true,
    };

    private readonly List<Fighter> fighters = new();
    private readonly List<Bullet> bullets = new();
    private AudioManager? audio;
    private ParticleManager? particles;
    private Transform? cameraTransform;
    private int targetIndex = 1;
    private float targetClock;
    private float pickupClock;
    private int pickupIndex;
    private int launches;

    /// <summary>Effects handed out by the pools so far (a pooled effect handed out again counts again).</summary>
    public int EffectsPlayed { get; private set; }

    public int Launches => launches;

    public ParticleManager? Particles => particles;

    public AudioManager? Audio => audio;

    public void Stage(Transform camera)
    {
        cameraTransform = camera;
        var assets = ManagerAssets.LoadAll(KestrovaManagers.MANAGERS_FOLDER);
        foreach (var asset in assets)
        {
            if (asset is AudioManager a) audio = a;
            else if (asset is ParticleManager p) particles = p;
        }
        particles?.Initialize();
        audio?.Initialize();
        ActionManager.ParticleManager = () => particles;

        fighters.Add(MakeFighter(CharacterKind.Player, new Vector3(0f, 0f, 0f)));
        for (int i = 1; i < FightersScene.FIGHTERS; i++)
        {
            int row = (i - 1) / 6, col = (i - 1) % 6;
            var kind = i == FightersScene.FIGHTERS - 1 ? CharacterKind.BigBoss : i % 12 == 5 ? CharacterKind.Boss : CharacterKind.Enemy;
            var at = new Vector3(-4.2f + col * 1.7f + (row & 1) * 0.6f, 0f, 4.5f + row * 2.9f);
            fighters.Add(MakeFighter(kind, at));
        }
        for (int i = 0; i < FightersScene.BULLETS; i++) bullets.Add(MakeBullet(i));

        // The hints lie on the road: arrows from the player towards the fight, a square where it leads.
        var arrows = particles?.GetParticle(ParticleType.Arrow, Vector3.Zero, Vector3.Zero, Vector3.Zero, null, 1000f);
        if (arrows is not null)
        {
            arrows.Transform.Position = new Vector3(-2.6f, 0.52f, -1.5f);
            arrows.Transform.Rotation = Quaternion.Identity;
        }
        var square = particles?.GetParticle(ParticleType.SquareParticle, Vector3.Zero, Vector3.Zero, Vector3.Zero, null, 1000f);
        if (square is not null) square.Transform.Position = new Vector3(-2.6f, 0.52f, 2.5f);
    }

    private Fighter MakeFighter(CharacterKind kind, Vector3 at)
    {
        SceneObject root;
        if (kind == CharacterKind.Player)
        {
            root = new SceneObject("Player") { Layer = Layers.Player };
            FighterTemplates.AddBody(root, kind, Layers.Player, showTarget: true);
        }
        else
        {
            root = PrefabLibrary.Get(kind == CharacterKind.Enemy ? "Enemy" : kind.ToString())!.Instantiate();
            root.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
            // The body of a pooled opponent is turned to face -z; here the whole fighter turns.
            root.Transform.Find(FighterTemplates.BODY)!.LocalEulerAngles = Vector3.Zero;
        }
        root.Transform.Position = at;
        var bar = new SceneObject("HealthBar");
        var back = new SceneObject("Back", bar.Transform);
        back.Transform.LocalScale = new Vector3(1.1f, 0.16f, 1f);
        back.Add(new MeshRenderer { Mesh = MeshKind.Quad, SharedMaterial = barBack, CastsShadows = false });
        var fillObj = new SceneObject("Fill", bar.Transform);
        fillObj.Transform.LocalPosition = new Vector3(0f, 0f, -0.01f);
        fillObj.Transform.LocalScale = new Vector3(1f, 0.11f, 1f);
        var fill = new Material("HealthFill") { Color = kind == CharacterKind.Player ? Color.FromBytes(80, 200, 255) : Color.FromBytes(98, 214, 96) };
        fill.SetFloat("_FillAmount", 1f);
        fillObj.Add(new MeshRenderer { Mesh = MeshKind.Quad, SharedMaterial = fill, CastsShadows = false });
        var skin = root.GetInChildren<SkinnedMeshRenderer>()!;
        var f = new Fighter
        {
            Root = root,
            Rig = root.Get<RigController>()!,
            Body = root.GetInChildren<PlayerAnimatorController>()!,
            Skin = skin,
            Original = skin.SharedMaterial!,
            Bar = bar.Transform,
            Fill = fill,
        };
        f.EndFlash = () =>
        {
            var m = f.Skin.Material!;
            m.EmissionColor = Color.Black;
            m.EmissionEnabled = false;
        };
        f.Rig.SetActiveRig(true);
        f.Body.SetAnimation(AnimationType.Aim, true, 1f);
        return f;
    }

    private static Bullet MakeBullet(int i)
    {
        var obj = new SceneObject("Bullet " + i);
        obj.Transform.LocalScale = new Vector3(0.22f);
        obj.Add(new MeshRenderer { Mesh = MeshKind.Sphere, SharedMaterial = bulletLook, CastsShadows = false });
        var trail = obj.Add(new TrailRenderer
        {
            Time = 0.22f,
            StartWidth = 0.16f,
            EndWidth = 0f,
            StartColor = new Color(1f, 0.85f, 0.35f, 0.9f),
            EndColor = new Color(1f, 0.4f, 0.1f, 0f),
            MinVertexDistance = 0.12f,
        });
        obj.SetActive(false);
        // Shots start spread over the first second, so the fire never comes in waves.
        return new Bullet { Obj = obj, Trail = trail, Delay = i * (1f / FightersScene.BULLETS) };
    }

    protected override void OnPhysicsStep()
    {
        float dt = GameTime.FixedDelta;
        var player = fighters[0];

        // The player runs across the road and back, legs running, torso aiming.
        float x = MathF.Sin(GameTime.Now * 0.8f) * 3.6f;
        var prev = player.Root.Transform.Position;
        var next = new Vector3(x, prev.Y, prev.Z);
        if (Vector3.DistanceSquared(prev, next) > 1e-8f) player.Root.Transform.LookAtFlat(next + (next - prev) * 10f);
        player.Root.Transform.Position = next;
        targetClock += dt;
        if (targetClock >= TARGET_SWITCH)
        {
            targetClock = 0f;
            targetIndex = 1 + (targetIndex * 7 + 3) % (fighters.Count - 1);
        }
        var target = fighters[targetIndex];
        player.Rig.SetActiveRig(true);
        player.Rig.SetFireRig(1);
        player.Body.SetAnimation(AnimationType.Aim, false, 1f, 0);
        player.Body.SetAnimation(AnimationType.Runnning, false, 1f, 1);
        player.Rig.SetCurrentTarget(target.Root.Transform);

        for (int i = 1; i < fighters.Count; i++)
        {
            var f = fighters[i];
            f.Rig.SetActiveRig(true);
            f.Rig.SetFireRig(1);
            f.Rig.SetCurrentTarget(player.Root.Transform);
            f.Root.Transform.LookAtFlat(player.Root.Transform.Position);
            if (f.InHit)
            {
                if (f.Body.Animator!.GetCurrentState(0).NormalizedTime < 1f) continue;
                f.InHit = false;
            }
            f.Body.SetAnimation(AnimationType.Aim);
        }

        for (int i = 0; i < bullets.Count; i++) MoveBullet(bullets[i], dt);

        pickupClock += dt;
        if (pickupClock >= 0.7f)
        {
            pickupClock = 0f;
            pickupIndex = (pickupIndex + 1) % 5;
            Play(ParticleType.PickBullet, new Vector3(-4f + pickupIndex * 2f, 0.9f, 1.8f));
        }
    }

    protected override void OnLateFrame()
    {
        // Bars float over their fighters and face the camera.
        var turn = cameraTransform?.Rotation ?? Quaternion.Identity;
        for (int i = 0; i < fighters.Count; i++)
        {
            var f = fighters[i];
            f.Bar.Position = f.Root.Transform.Position + new Vector3(0f, BAR_HEIGHT, 0f);
            f.Bar.Rotation = turn;
        }
    }

    private void MoveBullet(Bullet b, float dt)
    {
        if (b.Delay > 0f)
        {
            b.Delay -= dt;
            if (b.Delay <= 0f) Launch(b);
            return;
        }
        if (b.From is null || b.To is null) { Launch(b); return; }
        b.Age += dt;
        float k = MathF.Min(1f, b.Age / BULLET_TIME);
        var end = b.To.Root.Transform.Position + new Vector3(0f, 1.1f, 0f);
        b.Obj.Transform.Position = Vector3.Lerp(b.Start, end, k);
        if (k < 1f) return;
        Arrive(b.To, end);
        Launch(b);
    }

    private void Launch(Bullet b)
    {
        launches++;
        var player = fighters[0];
        // Two shots in three come from the opponents at the player; the rest go from the player to its target.
        bool fromPlayer = launches % 3 == 0;
        var from = fromPlayer ? player : fighters[1 + (launches * 11) % (fighters.Count - 1)];
        var to = fromPlayer ? fighters[targetIndex] : player;
        b.From = from;
        b.To = to;
        b.Age = 0f;
        b.Start = from.Root.Transform.Position + new Vector3(0f, 1.1f, 0f) + from.Root.Transform.Forward * 0.55f;
        b.Obj.SetActive(true);
        b.Obj.Transform.Position = b.Start;
        b.Trail.Clear();
        if (launches % EFFECT_EVERY == 0) Play(ParticleType.Muzzle, b.Start, from.Root.Transform.Forward);
        if (launches % SOUND_EVERY == 0)
        {
            var sound = from == player ? AudioType.PlayerGun
                : from.Skin.Character is CharacterKind.Boss or CharacterKind.BigBoss ? AudioType.BossGun : AudioType.EnemyGun;
            ActionManager.PlayAudio?.Invoke(sound, true, null);
        }
        from.Body.RestartCurrentAnimation();
    }

    private void Arrive(Fighter f, Vector3 at)
    {
        if (launches % EFFECT_EVERY == 3) Play(ParticleType.PlayerHit, at);
        f.Health -= 0.08f;
        if (f.Health <= 0.001f) f.Health = 1f;
        f.Fill.SetFloat("_FillAmount", f.Health);
        // The player is shot at all the time: it flashes now and then, not without a break.
        if (f != fighters[0] || GameTime.Now - f.LastFlash > PLAYER_FLASH_GAP)
        {
            f.LastFlash = GameTime.Now;
            Flash(f);
        }
        if (f != fighters[0] && !f.InHit)
        {
            f.InHit = true;
            f.Body.SetAnimation(AnimationType.Hit);
        }
    }

    /// <summary>A white flash that fades, on the fighter's own copy of its material, reset from the original each time.</summary>
    private static void Flash(Fighter f)
    {
        f.Skin.Material = f.Original;
        var m = f.Skin.Material!;
        int id = f.Skin.GetHashCode();
        Tweens.Kill(id);
        m.EmissionEnabled = true;
        m.EmissionColor = Color.White;
        Tweens.Color(m, Material.EmissionColorProperty, Color.Black, 0.2f).Ease(Ease.InElastic).Id(id).OnKill(f.EndFlash!);
    }

    private void Play(ParticleType type, Vector3 at, Vector3 facing = default)
    {
        var fx = particles?.GetParticle(type, at, Vector3.Zero, Vector3.Zero, null, 3f);
        if (fx is null) return;
        EffectsPlayed++;
        if (facing != Vector3.Zero) fx.Transform.Rotation = Rotations.LookRotation(facing, Vector3.UnitY);
    }
}
