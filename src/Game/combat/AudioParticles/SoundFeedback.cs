using Kestrova;
using Slidefire.Engine;

/// <summary>Clicks of an interface element sound: a press alone does not.</summary>
public class SoundFeedback : Behaviour, IPointerClickReceiver
{
    public AudioManager? audioManager;
    public AudioType audioType;

    public void OnPointerClick(PointerEvent e) => audioManager?.PlayAudio(audioType, true, null);
}
