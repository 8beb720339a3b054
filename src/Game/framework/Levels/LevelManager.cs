namespace Kestrova
{
    /// <summary>The level sequence: builds the home area and the levels ahead of the player.</summary>
    public class LevelManager : ScriptableBase
    {
    }
}
