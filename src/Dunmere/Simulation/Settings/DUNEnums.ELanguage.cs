public static partial class DUNEnums
{
    /// <summary>The game's languages; the numbers are fixed, the language table's search order is not theirs.</summary>
    public enum ELanguage
    {
        English = 0,
        German = 1,
        French = 2,
        Russian = 3,
        Italian = 4,
        Portugese = 5,
        Spanish = 6,
        Turkish = 7,
        Dutch = 8,
        Norwegian = 9,
        Swedish = 10,
        Danish = 11,
        Japanese = 12,
        Chinese_Simplified = 13,
        Chinese_Traditional = 14,
        Thai = 15,
        Korean = 16,
        Arabic = 17,
        Farsi = 18,
        Filipino = 19,
        Indonesian = 20,
        Malay = 21,
        Polish = 22,
        Vietnamese = 23,
    }
}
