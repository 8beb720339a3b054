/// <summary>One row of an upgrade asset: the property's value at every level, 0 to the maximum.</summary>
[Serializable]
public class UpgradeAttribute
{
    /// <summary>A label for the designers; the game never reads it.</summary>
    public string name = string.Empty;

    /// <summary><c>values[L]</c> is the value at level L; one entry more than the asset has costs.</summary>
    public float[] values = [];
}
