namespace Kestrova
{
    /// <summary>The materials the level builder paints its cubes with.</summary>
    public class MaterialManager : ScriptableBase
    {
    }
}
