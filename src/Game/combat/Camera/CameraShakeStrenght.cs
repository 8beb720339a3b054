/// <summary>How hard the camera shakes (the name's spelling is the one the rest of the game uses).</summary>
public enum CameraShakeStrenght
{
    Soft = 0,
    Medium = 1,
    Hard = 2,
    Light = 3,
}
