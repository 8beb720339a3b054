using Kestrova;

/// <summary>The player's character, the one of the scene. (Its fighting comes with the fighters.)</summary>
public class Player : Singleton<Player>
{
}
