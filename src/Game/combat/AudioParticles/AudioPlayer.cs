using Slidefire.Engine;

/// <summary>
/// Plays a sound when its object is enabled. One whose sound goes back to the pool plays on
/// every enabling; one that keeps its source plays only on the first.
/// </summary>
public class AudioPlayer : Behaviour
{
    public AudioType audioType;
    public Transform? parent;
    public bool returnPoolOnComplete = true;
    public bool shouldCreate = true;

    protected override void OnEnabled()
    {
        if (!shouldCreate) return;
        if (audioType != AudioType.Default) ActionManager.PlayAudio?.Invoke(audioType, returnPoolOnComplete, parent);
        shouldCreate = returnPoolOnComplete;
    }
}
