namespace Kestrova
{
    /// <summary>The sound pools. (The sounds themselves come with the combat feedback.)</summary>
    public class AudioManager : ScriptableBase
    {
    }
}
