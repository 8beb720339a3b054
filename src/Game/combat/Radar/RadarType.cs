/// <summary>Which side a radar (and so its fighter) is on; a radar lists only fighters of the other side.</summary>
public enum RadarType
{
    Player = 0,
    Enemy = 1,
}
