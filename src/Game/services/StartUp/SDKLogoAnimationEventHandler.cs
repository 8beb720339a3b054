/// <summary>On the logo: the end of the logo clip calls <see cref="OnLogoAnimationCompleted"/>.</summary>
public sealed class SDKLogoAnimationEventHandler : Slidefire.Engine.Component
{
    public void OnLogoAnimationCompleted() => SDKActions.OnSDKLogoAnimationCompleted?.Invoke();
}
