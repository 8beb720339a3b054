using Slidefire.Engine;

/// <summary>Writes the text of <see cref="textName"/> into the interface texts or 3D texts it controls.</summary>
public class TextLanguageUpdater : Behaviour
{
    // The engine's line spacing is extra space in font sizes; the designers' 0.85 is in hundredths of one.
    public const float LINE_SPACING = 0.85f;
    public const float ENGINE_LINE_SPACING = LINE_SPACING / 100f;
    public const float MAX_AUTO_SIZE = 55f;

    public TextName textName;
    public UiText[] texts = [];
    public Text3D[] textMeshes = [];

    protected override void OnEnabled()
    {
        if (LanguageInitializer.Instance is not null) UpdateText();
    }

    protected override void OnStart() => UpdateText();

    public void UpdateText()
    {
        string text = ApplyLineBreak(TextFor(textName));
        if (texts.Length > 0)
        {
            foreach (var t in texts) t.Text = text;
        }
        else if (textMeshes.Length > 0)
        {
            foreach (var t in textMeshes) t.Text = text;
        }
    }

    public void SetNewTextContent(string str) => WriteContent(texts, textMeshes, ApplyLineBreak(str));

    /// <summary>Writes a finished text with the line spacing and size limit every language text gets.</summary>
    public static void WriteContent(UiText[] texts, Text3D[] textMeshes, string text)
    {
        if (texts.Length > 0)
        {
            foreach (var t in texts)
            {
                t.LineSpacing = ENGINE_LINE_SPACING;
                t.FontSizeMax = MAX_AUTO_SIZE;
                t.Text = text;
            }
        }
        else if (textMeshes.Length > 0)
        {
            foreach (var t in textMeshes)
            {
                t.LineSpacing = ENGINE_LINE_SPACING;
                t.Text = text;
            }
        }
    }

    /// <summary>"a;b" is "a", a line break and "b"; parts after the second are dropped.</summary>
    public static string ApplyLineBreak(string text)
    {
        if (!text.Contains(';')) return text;
        var parts = text.Split(';');
        return parts[0] + "\n" + parts[1];
    }

    private static string TextFor(TextName name) => name switch
    {
        TextName.Default => "Default",
        _ => "Default",
    };
}
