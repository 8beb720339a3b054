namespace Kestrova
{
    /// <summary>Sprites the interface swaps at run time.</summary>
    public class SpriteManager : ScriptableBase
    {
        /// <summary>Name of the sprite of a disabled upgrade button.</summary>
        public string upgradeButtonGray = string.Empty;

        public string UpgradeButtonGray => upgradeButtonGray;
    }
}
