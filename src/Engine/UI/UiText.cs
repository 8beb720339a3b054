namespace Slidefire.Engine;

/// <summary>
/// A text on the interface. With <see cref="StyledText.Rich"/> on (the default), the markup of <see cref="TextMarkup"/>
/// is shown as colour, bold and italic runs. With <see cref="AutoSize"/> on, the host shrinks the
/// font from <see cref="FontSizeMax"/> down to <see cref="FontSizeMin"/> until the text fits its
/// rectangle, and reports the size it used in <see cref="FittedFontSize"/>.
/// </summary>
public sealed class UiText : UiGraphic
{
    public UiText() => RaycastTarget = false;

    /// <summary>The text with its markup, parsed again only when it changes.</summary>
    public StyledText Styled { get; } = new();

    public string Text
    {
        get => Styled.Text;
        set => Styled.Text = value;
    }

    /// <summary>Font size in canvas units (the height of a line).</summary>
    public float FontSize { get; set; } = 36f;

    public bool AutoSize { get; set; }
    public float FontSizeMin { get; set; } = 18f;
    public float FontSizeMax { get; set; } = 72f;

    /// <summary>The size the host last drew with when auto-sizing; <see cref="FontSize"/> otherwise.</summary>
    public float FittedFontSize
    {
        get => AutoSize ? fitted ?? FontSizeMax : FontSize;
        set => fitted = value;
    }

    private float? fitted;

    /// <summary>Extra space between lines, in font sizes (0 = lines touch at the font's own spacing).</summary>
    public float LineSpacing { get; set; }

    public TextAlign Alignment { get; set; } = TextAlign.Center;

    /// <summary>Style of the whole text; markup adds to it.</summary>
    public FontStyle Style { get; set; }

    public bool WrapText { get; set; } = true;
}
