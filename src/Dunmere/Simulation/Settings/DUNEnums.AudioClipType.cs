public static partial class DUNEnums
{
    /// <summary>The sound effects and music the audio manager plays by type; stored and set on scenes as numbers.</summary>
    public enum AudioClipType
    {
        None = 0,
        Achievement = 1,
        AmbulanceSiren = 2,
        Applause = 3,
        CarHorn = 4,
        Construction = 5,
        Demolish = 6,
        FiretruckSiren = 7,
        LevelUp = 8,
        Music = 9,
        Pling = 10,
        Popup = 11,
        PoliceSiren = 12,
        ShipHorn = 13,
        SpeedUp = 14,
        Thunder = 15,
        Upgrade = 16,
        Click = 17,
        Bird = 18,
        Crow = 19,
    }
}
