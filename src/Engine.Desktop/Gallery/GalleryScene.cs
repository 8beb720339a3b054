/*
 * Builds a fixed scene that puts the engine's drawable kinds in view of one camera, so a frame of
 * it can be checked by eye. Build opens a build scope and runs the helpers for camera, ground,
 * fighters, effects and interface inside it; they share only the constant arrays and vectors at
 * the top. Movement after that comes from the engine's own components and three small behaviours,
 * which flash a material, restart the hit pose and carry the comet round. Poses are tied to
 * animation states by array position, so the two lists must keep the same order.
 */
using System.Numerics;
using Slidefire.Engine;

namespace Slidefire.Desktop;

/// <summary>
/// Every drawable kind on one screen, the visual test bench of the window host: a checkered
/// way of cubes in the two way materials, each fighter kind in each pose, a fighter flashing
/// white, particles, a trail, a 3D text, and an interface with a panel of styled text, images
/// at several fill amounts and a button. Built from engine types only.
/// </summary>
public static class GalleryScene
{
    public const string Name = "Gallery";

    /// <summary>
    /// The position in this list is the number given to the animator, so its order must match the
    /// first four entries of states in FighterAnimations: 0 idle, 1 running, 2 aim, 3 hit.
    /// </summary>
    private static readonly string[] poses = { "Idle", "Running", "Aim", "Hit" };
    private static readonly CharacterKind[] kinds = { CharacterKind.Player, CharacterKind.Enemy, CharacterKind.Boss, CharacterKind.BigBoss };

    private static readonly Vector3 CameraAt = new(0f, 17.5f, -12.5f);
    private static readonly Vector3 LookAt = new(0f, 0f, 4.6f);

    public static void Build()
    {
        // Disposed when Build returns, so the helpers below all run inside the build scope.
        using var _ = World.BeginBuild();
        BuildCamera();
        BuildWay();
        BuildFighters();
        BuildEffects();
        BuildInterface();
    }

    private static void BuildCamera()
    {
        var cam = new SceneObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = CameraAt;
        cam.Transform.LookAt(LookAt);
        var camera = cam.Add<Camera>();
        camera.FieldOfView = 48f;
        camera.ClearColor = Color.FromBytes(92, 148, 196);
    }

    /// <summary>The ground: rows of cubes alternating the light and the dark way material.</summary>
    private static void BuildWay()
    {
        // One instance of each is shared by all the cubes. The world painter keys its cube groups
        // by reference, so a new material per cube would give a group per cube.
        var light = new Material("Way A") { Color = Color.FromBytes(236, 226, 204) };
        var dark = new Material("Way B") { Color = Color.FromBytes(196, 178, 150) };
        var root = new SceneObject("Way");
        for (int z = -1; z <= 13; z++)
        {
            for (int x = -6; x <= 6; x++)
            {
                var cube = new SceneObject($"Cube {x},{z}", root.Transform);
                cube.Transform.LocalPosition = new Vector3(x, -0.5f, z);
                var r = cube.Add<MeshRenderer>();
                r.Mesh = MeshKind.Cube;
                // Neighbours along x or z differ in parity, which gives the checker. The bit test
                // also holds below zero: x = -6, z = -1 gives -7, whose lowest bit is 1, so dark,
                // where a remainder by 2 would give -1.
                r.SharedMaterial = ((x + z) & 1) == 0 ? light : dark;
            }
        }
    }

    private static void BuildFighters()
    {
        for (int row = 0; row < poses.Length; row++)
        {
            for (int col = 0; col < kinds.Length; col++)
            {
                // Columns stand at x = -3.9, -1.3, 1.3 and 3.9, one per kind; rows at z = 10.6,
                // 7.8, 5.0 and 2.2, one per pose. The camera is at negative z, so the idle row is
                // the farthest.
                var pos = new Vector3(-3.9f + col * 2.6f, 0f, 10.6f - row * 2.8f);
                Fighter(kinds[col], poses[row], pos, flashing: false);
            }
        }
        Fighter(CharacterKind.Player, "Idle", new Vector3(3.9f, 0f, -1.2f), flashing: true);
    }

    /// <summary>
    /// Builds one posed fighter. The pose must be an entry of poses: for another name IndexOf gives
    /// -1, a value no transition is set up for.
    /// </summary>
    private static void Fighter(CharacterKind kind, string pose, Vector3 position, bool flashing)
    {
        var obj = new SceneObject($"{kind} {pose}");
        obj.Transform.Position = position;
        // Facing the camera, so faces, guns and flinches read.
        obj.Transform.Rotation = Rotations.FromEuler(0f, 180f, 0f);
        var body = obj.Add<SkinnedMeshRenderer>();
        body.Character = kind;
        // A material of its own for each fighter, because FlashLoop changes the material itself
        // and would light up every fighter that shared it.
        body.SharedMaterial = new Material($"{kind} body");
        var animator = obj.Add<Animator>();
        animator.Setup = FighterAnimations();
        int value = Array.IndexOf(poses, pose);
        // Running belongs to the feet and the other poses to the body, so at most one layer leaves
        // idle. As body and foot values: Idle 0 and 0, Running 0 and 1, Aim 2 and 0, Hit 3 and 0.
        animator.SetInteger("BodyLayer", value == 1 ? 0 : value);
        animator.SetInteger("FootLayer", value == 1 ? 1 : 0);
        var rig = obj.Add<AimRig>();
        if (pose == "Aim")
        {
            rig.Weight = 1f;
            // A point off to one side and nearer the camera, so the aim visibly turns away from
            // straight ahead.
            rig.TargetPoint = position + new Vector3(-2.5f, 1f, -4f);
        }
        if (flashing) obj.Add<FlashLoop>();
        if (pose == "Hit") obj.Add<HitLoop>();
    }

    /// <summary>
    /// Gives both layers the same states, each layer driven by its own integer parameter, where
    /// value s leads to the state at index s.
    /// </summary>
    private static AnimatorSetup FighterAnimations()
    {
        var setup = new AnimatorSetup()
            .AddParameter("BodyLayer")
            .AddParameter("FootLayer")
            .AddLayer("Body")
            .AddLayer("Foot");
        string[] states = { "Idle", "Runnning", "Aim", "Hit", "Attack" };
        // Seconds per state, matched to states by index; a state added there needs a length here.
        float[] lengths = { 2f, 0.7f, 1f, 0.6f, 0.4f };
        for (int layer = 0; layer < 2; layer++)
        {
            string parameter = layer == 0 ? "BodyLayer" : "FootLayer";
            for (int s = 0; s < states.Length; s++)
            {
                // Index 3, the hit, is the only state that does not loop, which is why HitLoop has
                // to restart it.
                setup.AddState(layer, states[s], lengths[s], loop: s != 3);
                setup.AddTransition(layer, parameter, s, states[s]);
            }
        }
        return setup;
    }

    private static void BuildEffects()
    {
        var sparks = new SceneObject("Sparks");
        sparks.Transform.Position = new Vector3(-3.9f, 0.2f, -1.2f);
        sparks.Transform.Rotation = Rotations.FromEuler(-90f, 0f, 0f);
        var emitter = sparks.Add<ParticleEmitter>();
        // With lifetimes from 0.6 to 1.1 seconds, 40 a second keeps roughly 24 to 44 particles
        // alive.
        emitter.RatePerSecond = 40f;
        emitter.LifetimeMin = 0.6f;
        emitter.LifetimeMax = 1.1f;
        emitter.SpeedMin = 2.5f;
        emitter.SpeedMax = 4.5f;
        emitter.SizeMin = 0.25f;
        emitter.SizeMax = 0.45f;
        emitter.EndSizeFactor = 0.2f;
        emitter.GravityModifier = 0.6f;
        emitter.ConeAngle = 30f;
        emitter.StartColor = Color.FromBytes(255, 214, 74);
        // Alpha ends at 0, so a spark fades out instead of vanishing at full colour.
        emitter.EndColor = Color.FromBytes(255, 80, 30, 0);
        emitter.Space = ParticleSpace.World;

        var comet = new SceneObject("Comet");
        var ball = comet.Add<MeshRenderer>();
        ball.Mesh = MeshKind.Sphere;
        ball.SharedMaterial = new Material("Comet") { Color = Color.FromBytes(120, 240, 255) };
        comet.Transform.LocalScale = new Vector3(0.35f);
        var trail = comet.Add<TrailRenderer>();
        // Orbit turns 2.4 radians a second, so 0.6 seconds of trail covers 1.44 radians, a little
        // under a quarter of the round.
        trail.Time = 0.6f;
        trail.StartWidth = 0.35f;
        trail.EndWidth = 0f;
        trail.StartColor = Color.FromBytes(120, 240, 255);
        trail.EndColor = Color.FromBytes(40, 120, 255, 0);
        // Orbit writes the position every frame, so the comet is given none here.
        comet.Add<Orbit>().Centre = new Vector3(-1.3f, 1.2f, -1.2f);

        var shapes = new SceneObject("Shapes");
        Shape(shapes, MeshKind.Sphere, new Vector3(0.6f, 0.5f, -1.6f), Color.FromBytes(90, 200, 120));
        Shape(shapes, MeshKind.Capsule, new Vector3(1.5f, 0.5f, -1.6f), Color.FromBytes(240, 150, 60), 0.5f);
        Shape(shapes, MeshKind.Cylinder, new Vector3(2.4f, 0.5f, -1.6f), Color.FromBytes(200, 90, 200), 0.5f);

        var label = new SceneObject("Label");
        label.Transform.Position = new Vector3(0f, 3.4f, 12.6f);
        // Turned the wrong way on purpose: facing the camera reads straight on all the same.
        label.Transform.Rotation = Rotations.FromEuler(0f, 140f, 0f);
        var text = label.Add<Text3D>();
        text.FaceCamera = true;
        text.Text = "<b>+25</b> <color=#ffd54a>coins</color>";
        text.Size = 1.3f;
        text.Color = Color.White;
    }

    /// <summary>
    /// The point is in world space: it is assigned to Position after parenting, so it holds
    /// wherever the parent stands.
    /// </summary>
    private static void Shape(SceneObject parent, MeshKind kind, Vector3 at, Color color, float scale = 1f)
    {
        var obj = new SceneObject(kind.ToString(), parent.Transform);
        obj.Transform.Position = at;
        obj.Transform.LocalScale = new Vector3(scale);
        var r = obj.Add<MeshRenderer>();
        r.Mesh = kind;
        r.SharedMaterial = new Material(kind.ToString()) { Color = color };
    }

    private static void BuildInterface()
    {
        var canvasObj = new SceneObject("Canvas");
        canvasObj.Add<Canvas>();

        // Top: a panel with styled text.
        var panel = Element("Panel", canvasObj, new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(1000f, 220f));
        Image(panel, Color.FromBytes(20, 26, 40, 215), "RoundedPanel");
        var title = Element("Title", panel, new Vector2(0.5f, 0.5f), new Vector2(0f, 34f), new Vector2(940f, 100f));
        Text(title, "<b>SLIDEFIRE</b> GALLERY", 86f, Color.White);
        var line = Element("Styles", panel, new Vector2(0.5f, 0.5f), new Vector2(0f, -54f), new Vector2(940f, 70f));
        Text(line, "<b>Bold</b>, <i>italic</i> and <color=#ffd54a>coloured</color> text", 52f, Color.FromBytes(210, 220, 235));

        // Bottom: fills and a button.
        var strip = Element("Strip", canvasObj, new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(1000f, 380f), pivot: new Vector2(0.5f, 0f));
        Image(strip, Color.FromBytes(20, 26, 40, 215), "RoundedPanel");
        float[] amounts = { 0.25f, 0.5f, 0.75f, 1f };
        for (int i = 0; i < amounts.Length; i++)
        {
            // Four columns 220 apart, centred on the strip: x = -330, -110, 110 and 330.
            float x = -330f + i * 220f;
            var back = Element($"Bar back {i}", strip, new Vector2(0.5f, 1f), new Vector2(x, -48f), new Vector2(190f, 36f));
            Image(back, Color.FromBytes(60, 66, 80), null);
            // A child of its back and of the same size, so the share the fill leaves out shows the
            // darker back.
            var bar = Element($"Bar {i}", back, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(190f, 36f));
            var img = Image(bar, Color.FromBytes(98, 214, 96), null);
            img.ImageKind = ImageKind.Filled;
            img.FillMethod = FillMethod.Horizontal;
            img.FillAmount = amounts[i];

            var socket = Element($"Dial back {i}", strip, new Vector2(0.5f, 1f), new Vector2(x, -120f), new Vector2(130f, 130f));
            Image(socket, Color.FromBytes(60, 66, 80), "Circle");
            var dial = Element($"Dial {i}", socket, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130f, 130f));
            var d = Image(dial, Color.FromBytes(255, 196, 60), "Circle");
            d.ImageKind = ImageKind.Filled;
            d.FillMethod = FillMethod.Radial360;
            d.FillOrigin = 2;
            d.FillAmount = amounts[i];
            var pct = Element($"Percent {i}", dial, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130f, 60f));
            Text(pct, $"{amounts[i] * 100:0}%", 38f, Color.White, bold: true);
        }
        var buttonObj = Element("Play", strip, new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(460f, 100f), pivot: new Vector2(0.5f, 0f));
        Image(buttonObj, Color.FromBytes(255, 120, 40), "RoundedButton");
        buttonObj.Add<UiButton>();
        var label = Element("Label", buttonObj, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440f, 90f));
        Text(label, "PLAY", 64f, Color.White, bold: true);
    }

    private static SceneObject Element(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var obj = new SceneObject(name, parent.Transform);
        var rect = obj.Add<UiRect>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        // By default the pivot takes the anchor's height: an element anchored at the top (1) hangs
        // by its top edge, one at the middle (0.5) sits on its centre. The offset is then the gap
        // to that edge, as with the panel's -36.
        rect.Pivot = pivot ?? new Vector2(0.5f, anchor.Y);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return obj;
    }

    /// <summary>
    /// Returns the image so that callers can set its fill. With a null name Sprite is left as it
    /// was created, as for the bars.
    /// </summary>
    private static UiImage Image(SceneObject obj, Color color, string? sprite)
    {
        var img = obj.Add<UiImage>();
        img.Color = color;
        if (sprite is not null) img.Sprite = new Sprite(sprite);
        return img;
    }

    /// <summary>
    /// Bold here styles the whole text; a part of it is made bold with tags in the content, as in
    /// the title.
    /// </summary>
    private static void Text(SceneObject obj, string content, float size, Color color, bool bold = false)
    {
        var t = obj.Add<UiText>();
        t.Text = content;
        t.FontSize = size;
        t.Color = color;
        t.Style = bold ? FontStyle.Bold : FontStyle.Normal;
        t.Alignment = TextAlign.Center;
    }

    /// <summary>Turns the emission of the object's material on and off, as a hit flash does.</summary>
    private sealed class FlashLoop : Behaviour
    {
        protected internal override void OnFrame()
        {
            var r = Owner.Get<MeshRenderer>();
            var m = r?.SharedMaterial;
            if (m is null) return;
            // On for the first half of each 0.8 second cycle: at 1.0 s the remainder is 0.2, so
            // on; at 1.3 s it is 0.5, so off.
            bool on = (GameTime.Now % 0.8f) < 0.4f;
            m.EmissionColor = Color.White;
            // Assigned only when it flips, not on every frame.
            if (m.EmissionEnabled != on) m.EmissionEnabled = on;
        }
    }

    /// <summary>Replays the hit flinch so the pose is seen again and again.</summary>
    private sealed class HitLoop : Behaviour
    {
        protected internal override void OnFrame()
        {
            var a = Owner.Get<Animator>();
            if (a is null) return;
            // Time is counted in lengths of the state: 1.6 lengths of the 0.6 second hit is 0.96
            // s, so the flinch plays once and rests about 0.36 s before it restarts from 0.
            if (a.GetCurrentState(0).NormalizedTime >= 1.6f) a.Play("Hit", 0, 0f);
        }
    }

    /// <summary>Circles its object round a centre, for the trail.</summary>
    private sealed class Orbit : Behaviour
    {
        public Vector3 Centre;

        protected internal override void OnFrame()
        {
            float a = GameTime.Now * 2.4f;
            // Worked out from the clock rather than added up, so the path does not depend on frame
            // rate. One round takes about 2.6 s on an ellipse 1.1 by 0.7, while the doubled angle
            // makes the height rise and fall twice, by 0.3 either way.
            Transform.Position = Centre + new Vector3(MathF.Cos(a) * 1.1f, MathF.Sin(a * 2f) * 0.3f, MathF.Sin(a) * 0.7f);
        }
    }
}
