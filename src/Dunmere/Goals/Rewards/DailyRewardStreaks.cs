/// <summary>
/// The login reward streaks; one is drawn at random whenever a streak starts. Balance: a week of
/// coming back is worth about two days of a young town's income, so the streak pulls a player back
/// without replacing play. Cash comes first (it is what a new town lacks), XP in the middle, and
/// gold, which is rare in the game, only on the later days, most on the seventh, so missing a day
/// costs the best of the streak. A "LevelUp" day pays the XP for that share of a level from where the
/// player stands, so it is worth as much to a high level as to a low one.
/// </summary>
public static class DailyRewardStreaks
{
    /// <summary>The player level from which login rewards are offered.</summary>
    public const int MinimumLevel = 2;

    public static IReadOnlyList<DailyRewardsManager.Streak> All { get; } =
    [
        new("harbour_week", [
            new DailyReward("Cash", 500), new DailyReward("Cash", 1000), new DailyReward("XP", 150), new DailyReward("Cash", 2000),
            new DailyReward("Gold", 2), new DailyReward(DailyReward.LevelUpCurrency, 0.5f), new DailyReward("Gold", 5),
        ]),
        new("builders_week", [
            new DailyReward("Cash", 800), new DailyReward("XP", 200), new DailyReward("Cash", 1500), new DailyReward("Gold", 1),
            new DailyReward("Cash", 3000), new DailyReward("XP", 500), new DailyReward("Gold", 4),
        ]),
        new("market_week", [
            new DailyReward("XP", 100), new DailyReward("Cash", 1200), new DailyReward("Gold", 1), new DailyReward("Cash", 2500),
            new DailyReward(DailyReward.LevelUpCurrency, 0.25f), new DailyReward("Cash", 4000), new DailyReward("Gold", 6),
        ]),
    ];
}
