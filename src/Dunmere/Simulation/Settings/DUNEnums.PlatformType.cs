public static partial class DUNEnums
{
    /// <summary>The store platform the build is made for; the backend addresses are chosen by it.</summary>
    public enum PlatformType
    {
        Playstore = 0,
        IOS = 1,
        WSA = 2,
    }
}
