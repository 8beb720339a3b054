namespace Kestrova
{
    /// <summary>The colour manager asset; it carries no data of its own.</summary>
    public class ColorManager : ScriptableBase
    {
    }
}
