namespace Slidefire.Engine;

/// <summary>
/// A text standing in the world (floating damage numbers, area labels). It faces along the
/// object's forward axis, its lines are <see cref="Size"/> world units high, and it takes the
/// same markup as interface texts.
/// </summary>
public sealed class Text3D : Renderer
{
    private static readonly Registry<Text3D> live = new();

    public static Registry<Text3D> All => live;

    /// <summary>The text with its markup, parsed again only when it changes.</summary>
    public StyledText Styled { get; } = new();

    public string Text
    {
        get => Styled.Text;
        set => Styled.Text = value;
    }

    public Color Color { get; set; } = Color.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Line height in world units (before the object's scale).</summary>
    public float Size { get; set; } = 1f;

    /// <summary>Extra space between lines, in line heights (0 = the font's own spacing).</summary>
    public float LineSpacing { get; set; }

    public TextAlign Alignment { get; set; } = TextAlign.Center;

    /// <summary>Turned to face the camera whatever the object's rotation (damage and coin texts read from any angle).</summary>
    public bool FaceCamera { get; set; }
    public FontStyle Style { get; set; }

    protected internal override void OnEnabled() => live.Add(this);
    protected internal override void OnDisabled() => live.Remove(this);
    protected internal override void OnDestroyed() => live.Remove(this);

    internal static void ResetAll() => live.Clear();
}
