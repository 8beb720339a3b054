/*
 * Runs one tween from its start value to its end. Init resets the settings and makes it active.
 * Each call to Advance uses up the delay, then has Begin capture the start value once, and from
 * there maps elapsed time to a cycle and a progress, which Apply eases and Write stores in the
 * target. Finish and Kill both end the tween: they change State and raise Version before they run
 * callbacks, which is how a Tween handle learns that it is out of date. Clear drops the
 * references, so it belongs between the end of one use and the next Init.
 */
using System.Numerics;

namespace Slidefire.Engine;

/// <summary>
/// The state of one tween. One class serves every kind (a switch on <see cref="Kind"/>), so a
/// single pool recycles them all. Values are kept as Vector4: x for floats, xy for 2D, xyz for
/// positions, scales and Euler angles, xyzw for colours.
/// </summary>
internal sealed class TweenCore
{
    /// <summary>
    /// Raised by one whenever the tween ends. A handle works only while its remembered number
    /// matches, so neither Init nor Clear resets this; going back to an earlier number would let an
    /// old handle control a new tween.
    /// </summary>
    public int Version;
    public TweenState State;
    public TweenKind Kind;
    public LoopPhase Phase;
    public bool Unscaled;
    public bool Relative;
    public bool Started;

    /// <summary>
    /// Kind decides which of the references below must be set: transform kinds use Target,
    /// subject-bound kinds cast Subject, and the rest go through delegates. A missing one throws in
    /// Capture or Write, which is logged and kills the tween.
    /// </summary>
    public Transform? Target;

    /// <summary>The object a subject-bound kind writes to (a graphic, a 3D text, a material, a rectangle).</summary>
    public object? Subject;

    /// <summary>The material property a material kind writes ("_EmissionColor", "_FillAmount").</summary>
    public string? Property;
    public Func<float>? GetFloat;
    public Action<float>? SetFloat;
    public Func<Vector2>? GetVector2;
    public Action<Vector2>? SetVector2;
    public Func<Vector3>? GetVector3;
    public Action<Vector3>? SetVector3;
    public Func<Color>? GetColor;
    public Action<Color>? SetColor;

    /// <summary>
    /// From is captured at the start, To is the target as given, and Delta is the full change of
    /// one cycle. Writes use From and Delta, so changing To after the start has no effect.
    /// </summary>
    public Vector4 From;
    public Vector4 To;
    public Vector4 Delta;
    public int Axis;

    public RotateKind Rotate;
    public Quaternion StartRotation;
    /// <summary>
    /// Axis and angle in radians of the single turn used by RotateKind.Shortest; the other rotation
    /// kinds leave them untouched.
    /// </summary>
    public Vector3 TurnAxis;
    public float TurnAngle;

    public float JumpPower;
    public int Jumps;

    public readonly TweenPath Path = new();
    public readonly TweenShake Shake = new();

    public float Duration;
    public float DelayLeft;
    /// <summary>
    /// Seconds since the delay ended, summed over all cycles rather than restarted with each one.
    /// </summary>
    public float Elapsed;
    public Ease Ease;
    public float Overshoot;
    /// <summary>
    /// Negative means endless; 0 is played as one cycle.
    /// </summary>
    public int Loops;
    public LoopKind LoopKind;

    public object? IdRef;
    public int IdNumber;
    public bool HasNumberId;

    public Action? StartCallback;
    public Action? CompleteCallback;
    public Action? KillCallback;

    public bool IsActive => State == TweenState.Active;

    /// <summary>
    /// Does not touch the references, the id or Version, and it zeroes From and To, so the target
    /// value has to be set after this call.
    /// </summary>
    public void Init(TweenKind kind, float duration)
    {
        State = TweenState.Active;
        Kind = kind;
        // Zero, negative, NaN and infinite durations all become 0, which makes the tween finish on
        // the first advance after its delay.
        Duration = duration > 0f && float.IsFinite(duration) ? duration : 0f;
        Phase = LoopPhase.Frame;
        Ease = Tweens.DefaultEase;
        Overshoot = float.NaN;
        Loops = 1;
        LoopKind = LoopKind.Restart;
        Rotate = RotateKind.Fast;
        Unscaled = Relative = Started = false;
        DelayLeft = Elapsed = 0f;
        Axis = 0;
        From = To = Delta = default;
    }

    /// <summary>
    /// A boxed int is compared by value with the number id, anything else by Equals. The flag is
    /// needed because IdNumber holds some number even when no id was set, so without it an untagged
    /// tween could match.
    /// </summary>
    public bool HasId(object id) =>
        id is int n ? HasNumberId && IdNumber == n : IdRef is not null && IdRef.Equals(id);

    public bool HasId(int id) => HasNumberId && IdNumber == id;

    // ---- advancing ------------------------------------------------------------------------

    /// <summary>Moves the tween on by <paramref name="dt"/> seconds of its own clock.</summary>
    public void Advance(float dt)
    {
        // A destroyed owner ends the tween before anything is written to it. This is a plain kill,
        // so the kill callback runs and the completion callback does not.
        if ((Target is not null && Target.Owner.IsDestroyed) || (Subject is Component owned && owned.IsDestroyed))
        {
            Kill();
            return;
        }
        if (DelayLeft > 0f)
        {
            DelayLeft -= dt;
            if (DelayLeft > 0f) return;
            // Time left over from the delay goes to the tween: with 0.1 s of delay left and a step
            // of 0.25 s, DelayLeft becomes -0.15 and the tween starts 0.15 s in.
            dt = -DelayLeft;
            DelayLeft = 0f;
        }
        if (!Started)
        {
            Begin();
            // Begin may have ended the tween, either through a failed capture or because the start
            // callback killed or completed it.
            if (State != TweenState.Active) return;
        }
        Elapsed += dt;
        int cycles = Loops < 0 ? int.MaxValue : Math.Max(1, Loops);
        if (Duration <= 0f)
        {
            // With no duration there are no cycles to step through, so even an endless tween
            // completes here, using cycle 0.
            Finish(cycles == int.MaxValue ? 0 : cycles - 1);
            return;
        }
        double ratio = Elapsed / (double)Duration;
        // Three loops of 0.5 s end once Elapsed reaches 1.5: the ratio is 3 and the final write is
        // for cycle 2 at its end.
        if (Loops >= 0 && ratio >= cycles)
        {
            Finish(cycles - 1);
            return;
        }
        // The whole part is the cycle and the rest its progress: 1.25 s into cycles of 0.5 s gives
        // 2.5, so cycle 2 at t = 0.5.
        long cycle = (long)ratio;
        float t = (float)(ratio - cycle);
        // An endless tween's cycle index only matters for yoyo parity and incremental offsets.
        Apply(cycle > int.MaxValue - 2 ? (int)(cycle % 2) : (int)cycle, t);
    }

    /// <summary>Jumps to the end (of the last cycle, or of the current one when endless) and completes.</summary>
    public void CompleteNow()
    {
        if (State != TweenState.Active) return;
        DelayLeft = 0f;
        // A tween still in its delay has no start value yet, so it begins here and its start
        // callback runs before the completion callback.
        if (!Started)
        {
            Begin();
            if (State != TweenState.Active) return;
        }
        int cycle = Loops < 0
            ? (Duration > 0f ? (int)Math.Min(Elapsed / Duration, int.MaxValue - 2) : 0)
            : Math.Max(1, Loops) - 1;
        Finish(cycle);
    }

    /// <summary>
    /// Leaves the value where the last write put it. State and Version change before the callback,
    /// so a callback that kills or completes this tween again finds it inactive and does nothing.
    /// </summary>
    public void Kill()
    {
        if (State != TweenState.Active) return;
        State = TweenState.Killed;
        Version++;
        Invoke(KillCallback, "tween kill callback");
    }

    private void Finish(int lastCycle)
    {
        // Writes the exact end value, whatever the frame time overshot. For a yoyo with two loops
        // the last cycle is 1, which runs backwards, so the end value is the start value.
        Apply(lastCycle, 1f);
        // The write can fail, or a setter can kill the tween; the kill callback has then already
        // run and must not run twice.
        if (State != TweenState.Active) return;
        State = TweenState.Completed;
        Version++;
        Invoke(CompleteCallback, "tween complete callback");
        Invoke(KillCallback, "tween kill callback");
    }

    private void Begin()
    {
        // Set before the start callback, so that a callback which completes the tween does not
        // begin it a second time.
        Started = true;
        try
        {
            Capture();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, "tween start");
            Kill();
            return;
        }
        Invoke(StartCallback, "tween start callback");
    }

    /// <summary>
    /// An exception from a callback is logged and goes no further, so the callbacks after it and
    /// the caller still run.
    /// </summary>
    private static void Invoke(Action? callback, string context)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { EngineLog.Exception(e, context); }
    }

    private void Apply(int cycle, float t)
    {
        // Odd yoyo cycles run the progress backwards through the same curve, so the way back
        // retraces the way out.
        bool forward = LoopKind != LoopKind.Yoyo || (cycle & 1) == 0;
        float eased = Eases.Evaluate(Ease, forward ? t : 1f - t, Overshoot);
        // Only incremental loops pass their cycle on, so each one continues from where the last
        // ended; the other kinds repeat over the same range.
        int offset = LoopKind == LoopKind.Incremental ? cycle : 0;
        try
        {
            Write(eased, offset);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, "tween update");
            Kill();
        }
    }

    // ---- kinds ----------------------------------------------------------------------------

    /// <summary>Reads the start value when the tween starts (after its delay), as relative targets need it.</summary>
    private void Capture()
    {
        var t = Target;
        switch (Kind)
        {
            case TweenKind.Position: From = V4(t!.Position); break;
            case TweenKind.LocalPosition: From = V4(t!.LocalPosition); break;
            case TweenKind.PositionAxis: From = new Vector4(Component(t!.Position, Axis), 0, 0, 0); break;
            case TweenKind.LocalPositionAxis: From = new Vector4(Component(t!.LocalPosition, Axis), 0, 0, 0); break;
            case TweenKind.Scale: From = V4(t!.LocalScale); break;
            case TweenKind.Jump: From = V4(t!.Position); break;
            // Path, rotation and shake kinds prepare their own data and return, skipping the Delta
            // computed below.
            case TweenKind.Path:
                From = V4(t!.Position);
                Path.Build(From.AsVector3(), Relative);
                return;
            case TweenKind.Rotation:
            case TweenKind.LocalRotation:
                CaptureRotation(Kind == TweenKind.Rotation ? t!.Rotation : t!.LocalRotation);
                return;
            case TweenKind.ShakePosition:
                From = V4(t!.LocalPosition);
                Shake.Build(Duration);
                return;
            case TweenKind.ShakeRotation:
                StartRotation = t!.LocalRotation;
                Shake.Build(Duration);
                return;
            case TweenKind.Float: From = new Vector4(GetFloat!(), 0, 0, 0); break;
            case TweenKind.Vector2: From = new Vector4(GetVector2!(), 0, 0); break;
            case TweenKind.Vector3: From = V4(GetVector3!()); break;
            case TweenKind.Color: From = GetColor!().ToVector4(); break;
            case TweenKind.Alpha: From = new Vector4(GetColor!().A, 0, 0, 0); break;
            // Nothing can be read back for this kind, so From stays as it was set after Init.
            case TweenKind.Value: break;
            case TweenKind.GraphicColor: From = ((UiGraphic)Subject!).Color.ToVector4(); break;
            case TweenKind.GraphicAlpha: From = new Vector4(((UiGraphic)Subject!).Color.A, 0, 0, 0); break;
            case TweenKind.TextColor: From = ((Text3D)Subject!).Color.ToVector4(); break;
            case TweenKind.TextAlpha: From = new Vector4(((Text3D)Subject!).Color.A, 0, 0, 0); break;
            case TweenKind.MaterialColor: From = ((Material)Subject!).GetColor(Property!).ToVector4(); break;
            case TweenKind.MaterialFloat: From = new Vector4(((Material)Subject!).GetFloat(Property!), 0, 0, 0); break;
            case TweenKind.ImageFill: From = new Vector4(((UiImage)Subject!).FillAmount, 0, 0, 0); break;
            case TweenKind.Anchored: From = new Vector4(((UiRect)Subject!).AnchoredPosition, 0, 0); break;
            case TweenKind.FollowOffset: From = V4(((FollowConstraint)Subject!).Offset); break;
        }
        // From 5 with To 3: relative gives a change of 3 and ends at 8, absolute gives -2 and ends
        // at 3.
        Delta = Relative ? To : To - From;
    }

    private void CaptureRotation(Quaternion start)
    {
        StartRotation = start;
        var startEuler = Rotations.ToEuler(start);
        From = V4(startEuler);
        var to = To.AsVector3();
        switch (Rotate)
        {
            case RotateKind.Fast:
                // Each angle goes the short way round: from 350 to 10 degrees the raw change of
                // -340 becomes 20. FastBeyond360 keeps the -340.
                Delta = Relative ? To : V4(new Vector3(WrapDelta(to.X - startEuler.X), WrapDelta(to.Y - startEuler.Y), WrapDelta(to.Z - startEuler.Z)));
                break;
            case RotateKind.FastBeyond360:
                Delta = Relative ? To : V4(to - startEuler);
                break;
            case RotateKind.AddLocal:
                Delta = To;
                break;
            case RotateKind.Shortest:
                {
                    // The turn is taken in the start's own frame, so StartRotation times the full
                    // turn gives the end rotation.
                    var end = Relative ? start * Rotations.FromEuler(to) : Rotations.FromEuler(to);
                    var turn = Quaternion.Normalize(Quaternion.Inverse(start) * end);
                    // A quaternion and its negative are the same rotation; the one with positive W
                    // turns by at most 180 degrees.
                    if (turn.W < 0f) turn = -turn;
                    float w = Math.Clamp(turn.W, -1f, 1f);
                    // W is the cosine of half the angle: 0.7071 gives a quarter of pi, doubled to
                    // a 90 degree turn.
                    TurnAngle = 2f * MathF.Acos(w);
                    float s = MathF.Sqrt(MathF.Max(0f, 1f - w * w));
                    // With almost no turn the axis would come from dividing by nearly zero. Any
                    // unit axis serves, as the angle is then close to 0.
                    TurnAxis = s < 1e-6f ? Vector3.UnitY : new Vector3(turn.X, turn.Y, turn.Z) / s;
                    break;
                }
        }
    }

    private void Write(float e, int cycle)
    {
        // Counts whole cycles plus eased progress: an incremental third cycle at 0.5 gives 2.5, so
        // a Delta of 10 has moved the value by 25.
        float p = cycle + e;
        var t = Target;
        switch (Kind)
        {
            case TweenKind.Position: t!.Position = (From + Delta * p).AsVector3(); break;
            case TweenKind.LocalPosition: t!.LocalPosition = (From + Delta * p).AsVector3(); break;
            // Reads the current position and replaces one component, so tweens on other axes can
            // run at the same time.
            case TweenKind.PositionAxis: t!.Position = WithComponent(t.Position, Axis, From.X + Delta.X * p); break;
            case TweenKind.LocalPositionAxis: t!.LocalPosition = WithComponent(t.LocalPosition, Axis, From.X + Delta.X * p); break;
            case TweenKind.Scale: t!.LocalScale = (From + Delta * p).AsVector3(); break;
            case TweenKind.Jump:
                {
                    var line = (From + Delta * p).AsVector3();
                    // Each hop is a parabola above the straight line, so the object lands back on it.
                    float hop = e * Jumps;
                    // Keeps the fraction within the current hop: 2 jumps at e = 0.75 give 1.5,
                    // then 0.5, the peak, where the height is exactly JumpPower.
                    hop -= MathF.Floor(hop);
                    // An easing that runs past 1 would otherwise start an extra hop.
                    if (e >= 1f) hop = 0f;
                    line.Y += JumpPower * 4f * hop * (1f - hop);
                    t!.Position = line;
                    break;
                }
            case TweenKind.Path:
                t!.Position = Path.PointAt(e) + Path.Span * cycle;
                if (Path.LooksAhead && Path.TryLookDirection(e, out var dir))
                    t.Rotation = Rotations.LookRotation(dir, Vector3.UnitY);
                break;
            case TweenKind.Rotation: t!.Rotation = RotationAt(p); break;
            case TweenKind.LocalRotation: t!.LocalRotation = RotationAt(p); break;
            case TweenKind.ShakePosition: t!.LocalPosition = From.AsVector3() + Shake.OffsetAt(e); break;
            case TweenKind.ShakeRotation: t!.LocalRotation = StartRotation * Rotations.FromEuler(Shake.OffsetAt(e)); break;
            case TweenKind.Float: SetFloat!(From.X + Delta.X * p); break;
            case TweenKind.Value: SetFloat!(From.X + Delta.X * p); break;
            case TweenKind.Vector2:
                {
                    var v = From + Delta * p;
                    SetVector2!(new Vector2(v.X, v.Y));
                    break;
                }
            case TweenKind.Vector3: SetVector3!((From + Delta * p).AsVector3()); break;
            case TweenKind.Color: SetColor!(ColorAt(p)); break;
            // Reads the colour again on each write, so red, green and blue changes made elsewhere
            // are kept.
            case TweenKind.Alpha: SetColor!(GetColor!().WithAlpha(From.X + Delta.X * p)); break;
            case TweenKind.GraphicColor: ((UiGraphic)Subject!).Color = ColorAt(p); break;
            case TweenKind.GraphicAlpha: ((UiGraphic)Subject!).Alpha = From.X + Delta.X * p; break;
            case TweenKind.TextColor: ((Text3D)Subject!).Color = ColorAt(p); break;
            case TweenKind.TextAlpha: ((Text3D)Subject!).Alpha = From.X + Delta.X * p; break;
            case TweenKind.MaterialColor: ((Material)Subject!).SetColor(Property!, ColorAt(p)); break;
            case TweenKind.MaterialFloat: ((Material)Subject!).SetFloat(Property!, From.X + Delta.X * p); break;
            case TweenKind.ImageFill: ((UiImage)Subject!).FillAmount = From.X + Delta.X * p; break;
            case TweenKind.Anchored:
                {
                    var v = From + Delta * p;
                    ((UiRect)Subject!).AnchoredPosition = new Vector2(v.X, v.Y);
                    break;
                }
            case TweenKind.FollowOffset: ((FollowConstraint)Subject!).Offset = (From + Delta * p).AsVector3(); break;
        }
    }

    private Color ColorAt(float p)
    {
        var c = From + Delta * p;
        return new Color(c.X, c.Y, c.Z, c.W);
    }

    private Quaternion RotationAt(float p)
    {
        switch (Rotate)
        {
            case RotateKind.Shortest:
                return StartRotation * Quaternion.CreateFromAxisAngle(TurnAxis, TurnAngle * p);
            case RotateKind.AddLocal:
                return StartRotation * Rotations.FromEuler((Delta * p).AsVector3());
            default:
                return Rotations.FromEuler((From + Delta * p).AsVector3());
        }
    }

    /// <summary>
    /// Brings an angle into -180 to 180: 190 becomes -170, and 540 becomes 180.
    /// </summary>
    private static float WrapDelta(float degrees)
    {
        float d = degrees % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }

    private static Vector4 V4(Vector3 v) => new(v, 0f);

    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static Vector3 WithComponent(Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
        return v;
    }

    /// <summary>Drops every reference so a pooled tween keeps nothing alive.</summary>
    public void Clear()
    {
        State = TweenState.Free;
        Target = null;
        Subject = null;
        Property = null;
        GetFloat = null;
        SetFloat = null;
        GetVector2 = null;
        SetVector2 = null;
        GetVector3 = null;
        SetVector3 = null;
        GetColor = null;
        SetColor = null;
        IdRef = null;
        HasNumberId = false;
        StartCallback = CompleteCallback = KillCallback = null;
        // Path and Shake live as long as this object and are reused, so they are released rather
        // than set to null.
        Path.Release();
        Shake.Release();
    }
}
