public static partial class DUNEnums
{
    /// <summary>The kinds of notice a HUD notification icon's button stands for.</summary>
    public enum NotificationType
    {
        CraneUnused = 0,
        CraneTransferring = 1,
        Destroying = 2,
    }
}
