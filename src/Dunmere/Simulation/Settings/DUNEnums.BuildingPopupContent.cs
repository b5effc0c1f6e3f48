public static partial class DUNEnums
{
    /// <summary>What the building popup shows.</summary>
    public enum BuildingPopupContent
    {
        Info = 0,
        Upgrade = 1,
        Activate = 2,
        Preview = 3,
    }
}
