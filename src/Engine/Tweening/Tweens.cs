using System.Numerics;
using System.Runtime.InteropServices;

namespace Slidefire.Engine;

/// <summary>
/// Creates tweens and finds them by id. Every factory returns a <see cref="Tween"/> handle for
/// the fluent settings; tweens start on the next advance of their phase, read their start value
/// then (after any delay), and return to a pool when they end.
/// Transform tweens stop (their kill callback runs) when the object is destroyed.
/// </summary>
public static class Tweens
{
    /// <summary>Easing of tweens that do not set one.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    // ---- transforms -----------------------------------------------------------------------

    /// <summary>Moves the world position to <paramref name="to"/>.</summary>
    public static Tween Move(Transform target, Vector3 to, float duration) => Vector(TweenKind.Position, target, to, duration);

    /// <summary>Moves the position relative to the parent to <paramref name="to"/>.</summary>
    public static Tween MoveLocal(Transform target, Vector3 to, float duration) => Vector(TweenKind.LocalPosition, target, to, duration);

    /// <summary>Moves only the world x; the other axes stay free for other tweens.</summary>
    public static Tween MoveX(Transform target, float to, float duration) => Axis(TweenKind.PositionAxis, target, 0, to, duration);
    public static Tween MoveY(Transform target, float to, float duration) => Axis(TweenKind.PositionAxis, target, 1, to, duration);
    public static Tween MoveZ(Transform target, float to, float duration) => Axis(TweenKind.PositionAxis, target, 2, to, duration);
    public static Tween MoveLocalX(Transform target, float to, float duration) => Axis(TweenKind.LocalPositionAxis, target, 0, to, duration);
    public static Tween MoveLocalY(Transform target, float to, float duration) => Axis(TweenKind.LocalPositionAxis, target, 1, to, duration);
    public static Tween MoveLocalZ(Transform target, float to, float duration) => Axis(TweenKind.LocalPositionAxis, target, 2, to, duration);

    /// <summary>
    /// Jumps to <paramref name="to"/> in world space: the straight line from start to end with
    /// <paramref name="jumps"/> arcs <paramref name="power"/> high above it, landing on the line each time.
    /// </summary>
    public static Tween Jump(Transform target, Vector3 to, float power, int jumps, float duration)
    {
        var c = Make(TweenKind.Jump, target, duration);
        c.To = new Vector4(to, 0f);
        c.JumpPower = power;
        c.Jumps = Math.Max(1, jumps);
        return new Tween(c);
    }

    /// <summary>
    /// Moves along a path from where the object stands through <paramref name="points"/> (world
    /// space; offsets from the start with Relative), at an even speed. The points are copied.
    /// <paramref name="resolution"/> is the number of samples per curved segment.
    /// Use <see cref="Tween.LookAhead"/> to make the object face along the path.
    /// </summary>
    public static Tween Path(Transform target, ReadOnlySpan<Vector3> points, float duration,
        PathKind kind = PathKind.Linear, int resolution = 10)
    {
        var c = Make(TweenKind.Path, target, duration);
        c.Path.SetPoints(points);
        c.Path.Kind = kind;
        c.Path.Resolution = resolution;
        return new Tween(c);
    }

    public static Tween Path(Transform target, List<Vector3> points, float duration,
        PathKind kind = PathKind.Linear, int resolution = 10) =>
        Path(target, CollectionsMarshal.AsSpan(points), duration, kind, resolution);

    /// <summary>Scales the local scale to <paramref name="to"/>.</summary>
    public static Tween Scale(Transform target, Vector3 to, float duration) => Vector(TweenKind.Scale, target, to, duration);

    public static Tween Scale(Transform target, float to, float duration) => Scale(target, new Vector3(to), duration);

    /// <summary>Turns the world rotation to the Euler angles <paramref name="euler"/> (degrees).</summary>
    public static Tween Rotate(Transform target, Vector3 euler, float duration, RotateKind kind = RotateKind.Fast) =>
        Turn(TweenKind.Rotation, target, euler, duration, kind);

    /// <summary>Turns the local rotation; with <see cref="RotateKind.AddLocal"/> the angles are added about the object's own axes.</summary>
    public static Tween RotateLocal(Transform target, Vector3 euler, float duration, RotateKind kind = RotateKind.Fast) =>
        Turn(TweenKind.LocalRotation, target, euler, duration, kind);

    /// <summary>
    /// Shakes the local position around where it is and comes back to it. <paramref name="vibrato"/>
    /// is swings per second, <paramref name="randomness"/> (0 to 180 degrees) how far each swing may
    /// leave the line of the one before, <paramref name="snapping"/> rounds offsets to whole units,
    /// <paramref name="fadeOut"/> shrinks the swings towards the end.
    /// </summary>
    public static Tween ShakePosition(Transform target, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        ShakeOf(TweenKind.ShakePosition, target, duration, strength, vibrato, randomness, snapping, fadeOut);

    public static Tween ShakePosition(Transform target, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        ShakePosition(target, duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut);

    /// <summary>Shakes the local rotation (strength in degrees per axis) and comes back to it; see <see cref="ShakePosition(Transform, float, Vector3, int, float, bool, bool)"/>.</summary>
    public static Tween ShakeRotation(Transform target, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        ShakeOf(TweenKind.ShakeRotation, target, duration, strength, vibrato, randomness, false, fadeOut);

    public static Tween ShakeRotation(Transform target, float duration, float strength = 90f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        ShakeRotation(target, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    // ---- values through getters and setters -----------------------------------------------

    /// <summary>Tweens a colour read by <paramref name="get"/> when the tween starts and written by <paramref name="set"/>.</summary>
    public static Tween Color(Func<Color> get, Action<Color> set, Color to, float duration)
    {
        var c = Make(TweenKind.Color, null, duration);
        c.GetColor = get;
        c.SetColor = set;
        c.To = to.ToVector4();
        return new Tween(c);
    }

    /// <summary>Tweens only the alpha of a colour; the colour channels are read fresh each update, so a colour tween can run beside it.</summary>
    public static Tween Fade(Func<Color> get, Action<Color> set, float toAlpha, float duration)
    {
        var c = Make(TweenKind.Alpha, null, duration);
        c.GetColor = get;
        c.SetColor = set;
        c.To = new Vector4(toAlpha, 0, 0, 0);
        return new Tween(c);
    }

    /// <summary>Tweens a float property through its getter (read at start) and setter.</summary>
    public static Tween Float(Func<float> get, Action<float> set, float to, float duration)
    {
        var c = Make(TweenKind.Float, null, duration);
        c.GetFloat = get;
        c.SetFloat = set;
        c.To = new Vector4(to, 0, 0, 0);
        return new Tween(c);
    }

    /// <summary>Runs a value from <paramref name="from"/> to <paramref name="to"/>, handing each step to <paramref name="onValue"/>.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> onValue)
    {
        var c = Make(TweenKind.Value, null, duration);
        c.SetFloat = onValue;
        c.From = new Vector4(from, 0, 0, 0);
        c.To = new Vector4(to, 0, 0, 0);
        return new Tween(c);
    }

    /// <summary>Tweens a 3D vector property through its getter (read at start) and setter.</summary>
    public static Tween Vector(Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration)
    {
        var c = Make(TweenKind.Vector3, null, duration);
        c.GetVector3 = get;
        c.SetVector3 = set;
        c.To = new Vector4(to, 0f);
        return new Tween(c);
    }

    /// <summary>Tweens a 2D vector property (an anchored position, say) through its getter and setter.</summary>
    public static Tween Vector(Func<Vector2> get, Action<Vector2> set, Vector2 to, float duration)
    {
        var c = Make(TweenKind.Vector2, null, duration);
        c.GetVector2 = get;
        c.SetVector2 = set;
        c.To = new Vector4(to, 0f, 0f);
        return new Tween(c);
    }

    // ---- interface, text and material values ------------------------------------------------
    // These hold their subject instead of a getter and setter, so starting one (a hit flash, a
    // ghost text, a toast) allocates nothing. They stop, through the kill callback, when the
    // subject component is destroyed.

    /// <summary>Tweens the colour of an image or interface text.</summary>
    public static Tween Color(UiGraphic graphic, Color to, float duration) => OfSubject(TweenKind.GraphicColor, graphic, to.ToVector4(), duration);

    /// <summary>Tweens only the alpha of an image or interface text.</summary>
    public static Tween Fade(UiGraphic graphic, float toAlpha, float duration) =>
        OfSubject(TweenKind.GraphicAlpha, graphic, new Vector4(toAlpha, 0, 0, 0), duration);

    /// <summary>Tweens the colour of a world text.</summary>
    public static Tween Color(Text3D text, Color to, float duration) => OfSubject(TweenKind.TextColor, text, to.ToVector4(), duration);

    /// <summary>Tweens only the alpha of a world text.</summary>
    public static Tween Fade(Text3D text, float toAlpha, float duration) =>
        OfSubject(TweenKind.TextAlpha, text, new Vector4(toAlpha, 0, 0, 0), duration);

    /// <summary>Tweens a named colour of a material ("_Color", "_EmissionColor", ...).</summary>
    public static Tween Color(Material material, string property, Color to, float duration)
    {
        ArgumentNullException.ThrowIfNull(property);
        var t = OfSubject(TweenKind.MaterialColor, material, to.ToVector4(), duration);
        t.SetProperty(property);
        return t;
    }

    /// <summary>Tweens a named number of a material ("_FillAmount", ...); one never set starts from 0.</summary>
    public static Tween Float(Material material, string property, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(property);
        var t = OfSubject(TweenKind.MaterialFloat, material, new Vector4(to, 0, 0, 0), duration);
        t.SetProperty(property);
        return t;
    }

    /// <summary>Tweens how much of a filled image is drawn.</summary>
    public static Tween Fill(UiImage image, float to, float duration) =>
        OfSubject(TweenKind.ImageFill, image, new Vector4(to, 0, 0, 0), duration);

    /// <summary>Tweens the anchored position of an interface rectangle (with Relative, by an offset).</summary>
    public static Tween Anchored(UiRect rect, Vector2 to, float duration) =>
        OfSubject(TweenKind.Anchored, rect, new Vector4(to, 0, 0), duration);

    /// <summary>Tweens the offset of a follow constraint (slides the object towards or away from its source).</summary>
    public static Tween Offset(FollowConstraint constraint, Vector3 to, float duration) =>
        OfSubject(TweenKind.FollowOffset, constraint, new Vector4(to, 0f), duration);

    // ---- ids --------------------------------------------------------------------------------

    /// <summary>
    /// Kills every live tween with this id and returns how many. Their kill callbacks run; their
    /// completion callbacks run only with <paramref name="complete"/>, which first puts them at their end.
    /// </summary>
    public static int Kill(object id, bool complete = false)
    {
        if (id is int n) return Kill(n, complete);
        var state = new KillState { Id = id, Complete = complete };
        TweenEngine.ForEachActive(ref state, KillVisitor);
        return state.Count;
    }

    /// <summary>Kills every live tween with this integer id; see <see cref="Kill(object, bool)"/>.</summary>
    public static int Kill(int id, bool complete = false)
    {
        var state = new KillState { Number = id, ByNumber = true, Complete = complete };
        TweenEngine.ForEachActive(ref state, KillVisitor);
        return state.Count;
    }

    /// <summary>Kills every live tween that moves, turns, scales or shakes <paramref name="target"/>.</summary>
    public static int KillTweensOf(Transform target, bool complete = false)
    {
        var state = new KillState { Target = target, Complete = complete };
        TweenEngine.ForEachActive(ref state, KillVisitor);
        return state.Count;
    }

    /// <summary>Kills every live tween that writes to <paramref name="subject"/> (a graphic, a world text, a material, a rectangle).</summary>
    public static int KillTweensOf(object subject, bool complete = false)
    {
        if (subject is Transform t) return KillTweensOf(t, complete);
        ArgumentNullException.ThrowIfNull(subject);
        var state = new KillState { Subject = subject, Complete = complete };
        TweenEngine.ForEachActive(ref state, KillVisitor);
        return state.Count;
    }

    /// <summary>Kills every live tween that moves or writes to anything under <paramref name="root"/> (the root included), in one pass.</summary>
    public static int KillTweensUnder(Transform root, bool complete = false)
    {
        var state = new KillState { Under = root, Complete = complete };
        TweenEngine.ForEachActive(ref state, KillVisitor);
        return state.Count;
    }

    /// <summary>Kills every live tween.</summary>
    public static int KillAll(bool complete = false)
    {
        var state = new KillState { All = true, Complete = complete };
        TweenEngine.ForEachActive(ref state, KillVisitor);
        return state.Count;
    }

    /// <summary>True while a tween with this id has neither completed nor been killed (also during its delay).</summary>
    public static bool IsRunning(object id)
    {
        if (id is int n) return IsRunning(n);
        var state = new FindState { Id = id };
        TweenEngine.ForEachActive(ref state, FindVisitor);
        return state.Found;
    }

    public static bool IsRunning(int id)
    {
        var state = new FindState { Number = id, ByNumber = true };
        TweenEngine.ForEachActive(ref state, FindVisitor);
        return state.Found;
    }

    private struct KillState
    {
        public object? Id;
        public int Number;
        public bool ByNumber;
        public Transform? Target;
        public object? Subject;
        public Transform? Under;
        public bool All;
        public bool Complete;
        public int Count;
    }

    private struct FindState
    {
        public object? Id;
        public int Number;
        public bool ByNumber;
        public bool Found;
    }

    private static readonly TweenEngine.VisitTween<KillState> KillVisitor = static (TweenCore c, ref KillState s) =>
    {
        bool match = s.All
            || (s.Under is not null ? IsUnder(c, s.Under)
                : s.Target is not null ? c.Target == s.Target
                : s.Subject is not null ? ReferenceEquals(c.Subject, s.Subject)
                : s.ByNumber ? c.HasId(s.Number) : c.HasId(s.Id!));
        if (!match) return true;
        if (s.Complete) c.CompleteNow();
        else c.Kill();
        s.Count++;
        return true;
    };

    private static bool IsUnder(TweenCore c, Transform root) =>
        (c.Target is not null && !c.Target.Owner.IsDestroyed && c.Target.IsChildOf(root))
        || (c.Subject is Component part && !part.IsDestroyed && part.Transform.IsChildOf(root));

    private static readonly TweenEngine.VisitTween<FindState> FindVisitor = static (TweenCore c, ref FindState s) =>
    {
        s.Found = s.ByNumber ? c.HasId(s.Number) : c.HasId(s.Id!);
        return !s.Found;
    };

    // ---- helpers ----------------------------------------------------------------------------

    private static TweenCore Make(TweenKind kind, Transform? target, float duration)
    {
        var c = TweenEngine.Rent(kind, duration);
        c.Target = target;
        return c;
    }

    private static Tween OfSubject(TweenKind kind, object subject, Vector4 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(subject);
        var c = Make(kind, null, duration);
        c.Subject = subject;
        c.To = to;
        return new Tween(c);
    }

    private static Tween Vector(TweenKind kind, Transform target, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var c = Make(kind, target, duration);
        c.To = new Vector4(to, 0f);
        return new Tween(c);
    }

    private static Tween Axis(TweenKind kind, Transform target, int axis, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var c = Make(kind, target, duration);
        c.Axis = axis;
        c.To = new Vector4(to, 0, 0, 0);
        return new Tween(c);
    }

    private static Tween Turn(TweenKind kind, Transform target, Vector3 euler, float duration, RotateKind rotate)
    {
        ArgumentNullException.ThrowIfNull(target);
        var c = Make(kind, target, duration);
        c.Rotate = rotate;
        c.To = new Vector4(euler, 0f);
        return new Tween(c);
    }

    private static Tween ShakeOf(TweenKind kind, Transform target, float duration, Vector3 strength, int vibrato,
        float randomness, bool snapping, bool fadeOut)
    {
        ArgumentNullException.ThrowIfNull(target);
        var c = Make(kind, target, duration);
        // Swings should come at an even beat unless the caller asks otherwise.
        c.Ease = Slidefire.Engine.Ease.Linear;
        c.Shake.Strength = strength;
        c.Shake.Vibrato = vibrato;
        c.Shake.Randomness = Math.Clamp(randomness, 0f, 180f);
        c.Shake.Snapping = snapping;
        c.Shake.FadeOut = fadeOut;
        return new Tween(c);
    }
}
