namespace DUN;

/// <summary>What falls from an island's sky.</summary>
public enum Precipitation
{
    Rain,
    Snow,
}
