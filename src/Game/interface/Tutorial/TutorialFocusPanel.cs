using Slidefire.Engine;

/// <summary>
/// A focus over one spot of the screen: a picture marks it and a button on top of it takes the
/// press, so only that spot answers while the panel is up.
/// </summary>
public class TutorialFocusPanel : Behaviour
{
    public UiImage? focusedAreaImage;
    public UiButton? focusedAreaButton;
    /// <summary>Wired in the scene: what a press on the focused spot does.</summary>
    public Action? OnFocusAreaButtonClicked;

    protected override void OnEnabled()
    {
        if (focusedAreaImage is null || focusedAreaButton is null) return;
        var image = focusedAreaImage.Transform;
        var button = focusedAreaButton.Transform;
        button.Position = image.Position;
        button.LocalScale = image.LocalScale;
        var imageRect = focusedAreaImage.Owner.Get<UiRect>();
        var buttonRect = focusedAreaButton.Owner.Get<UiRect>();
        if (imageRect is not null && buttonRect is not null) buttonRect.SetSize(imageRect.Size);
    }

    protected override void OnStart() => focusedAreaButton?.AddClickHandler(FocusAreaClicked);

    private void FocusAreaClicked() => OnFocusAreaButtonClicked?.Invoke();
}
