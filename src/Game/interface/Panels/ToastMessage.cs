using System.Numerics;
using Slidefire.Engine;

/// <summary>
/// The toast line: a short message that rises, stays a moment and goes. While one is shown a
/// new one is dropped. It runs on real time, so it also shows while the game is paused.
/// </summary>
public class ToastMessage : Behaviour
{
    public const float RISE = 200f;
    public const float RISE_SECONDS = 0.5f;
    public const float HOLD_SECONDS = 0.5f;

    public UiText? toastMessageText;
    public SceneObject? toastMessageGO;
    public DelayedCall toastCoroutine;
    public Vector3 defaultToastPos;

    private UiRect? toastRect;
    private Action startClose = null!;
    private Action hide = null!;

    /// <summary>Messages shown, and messages dropped because one was already shown, since the scene began.</summary>
    public int Shown { get; private set; }
    public int Dropped { get; private set; }

    protected override void OnCreate()
    {
        startClose = StartClose;
        hide = Hide;
        toastRect = toastMessageGO?.Get<UiRect>();
        if (toastRect is not null) defaultToastPos = toastRect.AnchoredPosition3D;
        ActionManager.ShowToastMessage += Message;
    }

    public void Message(string toastInfo)
    {
        if (toastMessageGO is null || toastRect is null) return;
        if (toastMessageGO.ActiveSelf)
        {
            Dropped++;
            return;
        }
        int id = toastMessageGO.GetHashCode();
        Tweens.Kill(id);
        toastCoroutine.Abort();

        if (toastMessageText is not null) toastMessageText.Text = toastInfo;
        toastRect.AnchoredPosition3D = defaultToastPos;
        toastMessageGO.SetActive(true);
        Shown++;
        Tweens.Anchored(toastRect, new Vector2(0f, RISE), RISE_SECONDS)
            .Relative().Ease(Ease.Linear).Unscaled().Id(id).OnComplete(startClose);
    }

    private void StartClose() => toastCoroutine = DelayedCalls.Run(HOLD_SECONDS, hide, this, realTime: true);

    private void Hide() => toastMessageGO?.SetActive(false);
}
