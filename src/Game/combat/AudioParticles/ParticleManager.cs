namespace Kestrova
{
    /// <summary>The particle-effect pools. (The effects themselves come with the combat feedback.)</summary>
    public class ParticleManager : ScriptableBase
    {
    }
}
