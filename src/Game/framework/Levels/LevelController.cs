using Kestrova;
using Slidefire.Engine;

/// <summary>The part component of a numbered level: its number, the asset it was built from, its name and label.</summary>
public class LevelController : LevelPart
{
    public const string NAME_PREFIX = "Level - ";
    public const string LABEL_PREFIX = "Area-";

    public int levelIndex;
    public LevelScriptable? activeLevelScriptable;

    public int LevelIndex => levelIndex;

    /// <summary>Setting it renames the part after the asset's number and labels it with the player's level.</summary>
    public LevelScriptable? ActiveLevelScriptable
    {
        get => activeLevelScriptable;
        set
        {
            activeLevelScriptable = value;
            Owner.Name = LevelNames.Part(LevelID);
            areaText?.SetText(LevelNames.Label(levelIndex));
        }
    }

    /// <summary>The number in the asset's name; 0 when it has none.</summary>
    public int LevelID => activeLevelScriptable?.Name.GetNumericPart() ?? 0;

    public Transform? GetAreaText() => areaText?.Transform;

    protected override void OnStart() { }
}
