namespace Kestrova
{
    /// <summary>Screen-fitting settings. (Filled in with the screen fitting.)</summary>
    public class SystemControlManager : ScriptableBase
    {
    }
}
