public partial class DailyRewardsManager
{
    /// <summary>A fixed sequence of rewards, one a day, reported by its identifier.</summary>
    public sealed class Streak
    {
        readonly string _identifier;
        readonly List<DailyReward> _dailyReward;

        public Streak(string identifier, IEnumerable<DailyReward> rewards)
        {
            _identifier = identifier;
            _dailyReward = [.. rewards];
        }

        public string Identifier => _identifier;

        public int TotalDays => _dailyReward.Count;

        public DailyReward GetDailyReward(int dayIndex) => _dailyReward[dayIndex];
    }
}
