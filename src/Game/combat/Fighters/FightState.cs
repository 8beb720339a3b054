using Kestrova;

/// <summary>
/// Whether a fight is on: a bullet of either side in the air, or an opponent inside the player's
/// radar. Nothing that stops the game (an advertisement, a prompt) may come while it holds.
/// </summary>
public static class FightState
{
    public static bool IsOn => Bullet.InFlight > 0 || OpponentsInRange > 0;

    /// <summary>Opponents the player's radar lists now; 0 without a player.</summary>
    public static int OpponentsInRange =>
        Player.Instance?.Get<PlayerController>()?.radar?.controlBases.Count ?? 0;
}
