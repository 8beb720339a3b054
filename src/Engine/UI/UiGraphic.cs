namespace Slidefire.Engine;

/// <summary>Something an interface element draws: an image or a text. Needs a <see cref="UiRect"/> on its object.</summary>
public abstract class UiGraphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>The colour's alpha on its own, for fades.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Takes pointer input: a press on it goes to it (and its parents) and not to what lies behind.</summary>
    public bool RaycastTarget { get; set; } = true;

    public UiRect? Rect => Owner.FirstUiRect;
}
