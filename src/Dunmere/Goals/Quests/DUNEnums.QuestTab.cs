public static partial class DUNEnums
{
    /// <summary>The quest list's tabs.</summary>
    public enum QuestTab
    {
        None = 0,
        DailyQuests = 1,
        RegularQuests = 2,
    }
}
