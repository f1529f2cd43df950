namespace CityGiants.Engine.Input;

/// <summary>Pointer buttons; <see cref="Primary"/> is the left mouse button or a touch.</summary>
public enum PointerButton
{
    Primary = 0,
    Secondary = 1,
    Middle = 2,
}
