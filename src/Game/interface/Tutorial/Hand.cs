using Slidefire.Engine;

/// <summary>The pointing hand of the tutorial; the upgrade buttons borrow it for a free purchase.</summary>
public class Hand : Behaviour
{
    public enum HandAnim
    {
        Click = 0,
        Drag = 1,
        Hold = 2,
        Pinch = 3,
        Release = 4,
        Scroll = 5,
    }

    // State names by value, so playing one builds no text.
    private static readonly string[] animNames = Enum.GetNames<HandAnim>();

    public Animator? animator;
    public SceneObject? hand;

    protected override void OnStart() => PlayAnim(HandAnim.Click);

    /// <summary>Plays the animator state named like <paramref name="anim"/> ("Click", "Drag", ...).</summary>
    public void PlayAnim(HandAnim anim)
    {
        int i = (int)anim;
        if ((uint)i >= (uint)animNames.Length) return;
        animator?.Play(animNames[i]);
    }
}
