/*
 * Holds a string and derives its styled runs and plain form on demand: setters only mark the
 * results stale, and the next read of either one rebuilds both.
 */
namespace Slidefire.Engine;

/// <summary>A text and its markup, parsed again only when the text changes.</summary>
public sealed class StyledText
{
    private readonly List<MarkupRun> runs = new();
    private string text = string.Empty;
    private string plain = string.Empty;
    private bool rich = true;
    /// <summary>
    /// Starts false because empty text already matches the empty runs and plain string.
    /// </summary>
    private bool dirty;

    public string Text
    {
        get => text;
        set
        {
            value ??= string.Empty;
            if (ReferenceEquals(value, text) || value == text) return;
            text = value;
            dirty = true;
        }
    }

    public bool Rich
    {
        get => rich;
        set
        {
            if (rich == value) return;
            rich = value;
            dirty = true;
        }
    }

    /// <summary>
    /// Hands out the one internal list, which a read after a change refills in place, so a caller
    /// must not keep it as a snapshot.
    /// </summary>
    public IReadOnlyList<MarkupRun> Runs
    {
        get
        {
            Update();
            return runs;
        }
    }

    public string Plain
    {
        get
        {
            Update();
            return plain;
        }
    }

    private void Update()
    {
        if (!dirty) return;
        dirty = false;
        if (rich) plain = TextMarkup.Parse(text, runs);
        else
        {
            runs.Clear();
            // With markup off, the whole text becomes one unparsed run; empty text gives zero
            // runs.
            if (text.Length > 0) runs.Add(new MarkupRun(text, null, FontStyle.Normal));
            plain = text;
        }
    }
}
