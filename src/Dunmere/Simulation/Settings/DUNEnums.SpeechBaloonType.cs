public static partial class DUNEnums
{
    /// <summary>The kind of a feedback balloon; the icon manager picks the balloon's sprite by it.</summary>
    public enum SpeechBaloonType
    {
        Gift = 0,
        Smile = 1,
        Walk = 2,
        Boat = 3,
        Car = 4,
        Upgrade = 5,
        Community = 6,
        Residential = 7,
        Unemployed = 8,
        FiredepartmentWanted = 9,
        HospitalWanted = 10,
        PoliceWanted = 11,
        Education = 12,
        Cash = 13,
        XP = 14,
        Offerwall = 15,
        OfferwallSale = 16,
        GoldSale = 17,
        CashSale = 18,
        ExpansionsSale = 19,
        CityAdvisor = 20,
    }
}
