using Slidefire.Engine;

/// <summary>A coin dropped by a dead enemy. (Its pick-up behaviour comes with the money flow.)</summary>
public class Coin : Behaviour
{
}
