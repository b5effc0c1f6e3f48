public static partial class DUNEnums
{
    /// <summary>How the shop shows the bonus of its currency packs.</summary>
    public enum StaffelType
    {
        Percentage = 0,
        Amount = 1,
        None = 2,
    }
}
