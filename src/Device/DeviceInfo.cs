namespace Device;

/// <summary>What kind of device the game runs on; the desktop build is always a desktop.</summary>
public enum FormFactor
{
    Phone,
    Tablet,
    Desktop,
}
