using System.Numerics;
using Kestrova;
using Slidefire.Engine;

/// <summary>
/// The game camera: follows its target with a fixed offset and per-axis smoothing, turns to the
/// view angle, stays inside its borders and shakes when asked through the hub.
/// </summary>
public class CameraMovement : Singleton<CameraMovement>
{
    public const int SHAKE_VIBRATO = 15;
    public const float SHAKE_RANDOMNESS = 0f;

    public CameraInfo gameView = new();

    /// <summary>
    /// (minimum, maximum) of the camera's x, measured from the first row of the part being
    /// played: each part joins the last one's door, which lies sideways of its start, so the
    /// road drifts and borders fixed in the world would lose the character after a few parts.
    /// Without a part in play they are world coordinates.
    /// </summary>
    public Vector2 verticalBorder = new(float.NegativeInfinity, float.PositiveInfinity);

    /// <summary>(minimum, maximum) of the camera's z.</summary>
    public Vector2 horizontalBorder = new(float.NegativeInfinity, float.PositiveInfinity);

    public Transform? activeTarget;
    public CameraInfo activeCameraInfo = new();
    public Camera? cam;
    public float xRot;
    public bool isShaking;

    private string shakeId = string.Empty;
    private bool placeBeforeDrawing;
    private Action shakeStarted = null!;
    private Action shakeKilled = null!;

    protected override void OnCreate()
    {
        base.OnCreate();
        shakeId = GetHashCode().ToString() + "Shake";
        shakeStarted = () => isShaking = true;
        shakeKilled = ShakeEnded;
        ActionManager.CameraShake += OnCameraShake;
        // The level puts the character on its start cube after the camera was made: the first
        // drawn frame of the level is taken from there, not swung into.
        ActionManager.LevelCreated += _ => placeBeforeDrawing = true;
        cam = Get<Camera>();
        SetActiveInfo(gameView);
        // The first frame already shows the finished view, instead of swinging in from where the camera was built.
        PlaceAtGoal();
    }

    /// <summary>
    /// Puts the camera on its follow position and view angle at once: on creation and for a
    /// level's first frame, which would otherwise be drawn swinging in.
    /// </summary>
    public void PlaceAtGoal()
    {
        if (activeTarget is null || !activeTarget.Owner.IsAlive()) return;
        Transform.Position = activeTarget.Position + activeCameraInfo.positionOffset;
        Transform.Rotation = Rotations.FromEuler(activeCameraInfo.rotationOffset);
        OnFrame();
    }

    public void SetActiveInfo(CameraInfo cameraInfo)
    {
        activeCameraInfo = cameraInfo;
        if (cam is not null) cam.FieldOfView = cameraInfo.fov;
        activeTarget = cameraInfo.target;
    }

    protected override void OnPhysicsStep()
    {
        if (activeTarget is null || !activeTarget.Owner.IsAlive()) return;
        var info = activeCameraInfo;
        var goal = activeTarget.Position + info.positionOffset;
        var position = Transform.Position;
        if (Vector3.Distance(position, goal) > info.transportDiff)
        {
            // A jump too far to follow is taken at once; the view angle keeps turning from the next step on.
            Transform.Position = goal;
            return;
        }
        Transform.Position = new Vector3(
            Lerp(position.X, goal.X, info.followLerp.X),
            Lerp(position.Y, goal.Y, info.followLerp.Y),
            Lerp(position.Z, goal.Z, info.followLerp.Z));
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, Rotations.FromEuler(info.rotationOffset), info.rotationLerp);
    }

    protected override void OnFrame()
    {
        var p = Transform.Position;
        float side = SideOrigin();
        float x = Clamp(p.X, side + verticalBorder.X, side + verticalBorder.Y);
        float z = Clamp(p.Z, horizontalBorder.X, horizontalBorder.Y);
        if (x != p.X || z != p.Z) Transform.Position = new Vector3(x, p.Y, z);
    }

    protected override void OnLateFrame()
    {
        if (!placeBeforeDrawing) return;
        placeBeforeDrawing = false;
        PlaceAtGoal();
    }

    public void OnCameraShake(CameraShakeStrenght strength)
    {
        // Reduced motion, chosen in the settings: the view never shakes.
        if (Accessibility.ReducedMotion) return;
        if (strength == CameraShakeStrenght.Light && isShaking) return;
        xRot = Transform.LocalEulerAngles.X;
        var (duration, degrees) = CameraShakeTable.Get(strength);
        Tweens.ShakeRotation(Transform, duration, degrees, SHAKE_VIBRATO, SHAKE_RANDOMNESS, fadeOut: false)
            .Ease(Ease.InSine)
            .Id(shakeId)
            .OnStart(shakeStarted)
            .OnKill(shakeKilled);
    }

    private void ShakeEnded()
    {
        isShaking = false;
        Transform.Rotation = Rotations.FromEuler(xRot, 0f, 0f);
    }

    /// <summary>World x of the first row of the part in play, or 0 when no part is.</summary>
    private static float SideOrigin()
    {
        var home = HomeController.FindInScene();
        var part = home?.activeLevel ?? home;
        return part is null ? 0f : part.RowSpan.X;
    }

    private static float Lerp(float from, float to, float t) => from + (to - from) * Math.Clamp(t, 0f, 1f);

    // Borders set the wrong way round must not throw; the lower bound wins, as the designer would see it.
    private static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;
}
