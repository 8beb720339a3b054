namespace Slidefire.Engine;

public enum ButtonLook
{
    Normal = 0,
    Pressed = 1,
    Disabled = 2,
}

/// <summary>
/// A clickable element: a press and release on it (or on a child that does not take the press
/// itself) runs its click handlers in the order they were added, while it is interactable. The
/// host tints <see cref="TargetGraphic"/> with <see cref="CurrentTint"/> to show the press.
/// </summary>
public sealed class UiButton : Component, IPointerDownReceiver, IPointerUpReceiver, IPointerClickReceiver
{
    private Action[] handlers = Array.Empty<Action>();
    private bool pressed;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that shows the button's look; the first graphic on the same object unless set.</summary>
    public UiGraphic? TargetGraphic { get; set; }

    public Color NormalTint { get; set; } = Color.White;
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public ButtonLook Look => !Interactable ? ButtonLook.Disabled : pressed ? ButtonLook.Pressed : ButtonLook.Normal;

    public Color CurrentTint => Look switch
    {
        ButtonLook.Pressed => PressedTint,
        ButtonLook.Disabled => DisabledTint,
        _ => NormalTint,
    };

    public int ClickHandlerCount => handlers.Length;

    /// <summary>Adds a click handler; handlers run in the order they were added.</summary>
    public void AddClickHandler(Action handler)
    {
        var next = new Action[handlers.Length + 1];
        handlers.CopyTo(next, 0);
        next[^1] = handler;
        handlers = next;
    }

    public void RemoveClickHandler(Action handler)
    {
        int at = Array.IndexOf(handlers, handler);
        if (at < 0) return;
        var next = new Action[handlers.Length - 1];
        Array.Copy(handlers, 0, next, 0, at);
        Array.Copy(handlers, at + 1, next, at, handlers.Length - at - 1);
        handlers = next;
    }

    public void ClearClickHandlers() => handlers = Array.Empty<Action>();

    /// <summary>Clicks the button from code, as a tap would (nothing happens when it is not interactable or not active).</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        // A handler that adds or removes handlers changes the next click, not this one.
        var list = handlers;
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](); }
            catch (Exception e) { EngineLog.Exception(e, Name); }
        }
    }

    void IPointerDownReceiver.OnPointerDown(PointerEvent e)
    {
        if (Interactable) pressed = true;
    }

    void IPointerUpReceiver.OnPointerUp(PointerEvent e) => pressed = false;

    void IPointerClickReceiver.OnPointerClick(PointerEvent e) => Click();

    protected internal override void OnCreate() => TargetGraphic ??= Owner.Get<UiGraphic>();

    protected internal override void OnDisabled() => pressed = false;
}
