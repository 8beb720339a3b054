using Slidefire.Engine;

/// <summary>One painted square of a <see cref="LevelMap"/>.</summary>
[Serializable]
public class Paintable
{
    public ModulType type;
    public Color color = Color.White;
}

/// <summary>
/// The painting a level's grid was made from. The game only asks whether a level has one:
/// a level without it is never built.
/// </summary>
public class LevelMap
{
    public Paintable[,] paintableArea = new Paintable[0, 0];
    public int col = 25;
    public int rows = 15;
}
