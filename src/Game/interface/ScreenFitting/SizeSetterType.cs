/// <summary>Whether a sized object is an interface element (anchored position) or a world object.</summary>
public enum SizeSetterType
{
    UI = 0,
    World = 1,
}
