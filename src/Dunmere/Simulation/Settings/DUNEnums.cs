/// <summary>Enumerations shared by several parts of the game; each lives in its own file of this class.</summary>
public static partial class DUNEnums
{
}
