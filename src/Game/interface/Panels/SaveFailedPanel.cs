using Kestrova;
using Slidefire.Engine;

/// <summary>
/// The panel over a game that cannot keep its progress: it names the cause and offers a retry.
/// The pause itself belongs to <see cref="SaveGate"/>.
/// </summary>
public sealed class SaveFailedPanel : Behaviour, ISaveProblemView
{
    public SceneObject? dimeBG;
    public SceneObject? panelGO;
    public UiText? causeText;
    public UiButton? retryButton;

    public bool IsShown => panelGO?.ActiveSelf ?? false;

    protected override void OnCreate()
    {
        SaveGate.Panel = this;
        retryButton?.AddClickHandler(OnRetryClick);
    }

    protected override void OnStart() => GameManager.Instance.GameStart += SaveGate.CheckAtStart;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(SaveGate.Panel, this)) SaveGate.Panel = null;
    }

    public void Show(string? cause)
    {
        if (causeText is not null) causeText.Text = cause ?? "";
        dimeBG?.SetActive(true);
        panelGO?.SetActive(true);
    }

    public void Hide()
    {
        dimeBG?.SetActive(false);
        panelGO?.SetActive(false);
    }

    // A retry that fails again shows its cause on the panel (and at the top of the window); nothing more to say.
    public void OnRetryClick() => SaveGate.Retry();
}
