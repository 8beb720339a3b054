using Slidefire.Engine;

/// <summary>The home area in front of the levels.</summary>
public class HomeController : Behaviour
{
    public Transform? startCube;
    public System.Numerics.Vector3 GetArrowPos() => default;
}
