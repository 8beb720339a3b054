/// <summary>Something the player's character can walk into: it is told when the character's body enters and leaves its trigger.</summary>
public interface IPlayerContact
{
    void OnPlayerEnter();

    void OnPlayerExit();
}
