/// <summary>An ongoing reward that raises the XP of every collection by a percentage.</summary>
public class XPBoostReward : OngoingReward
{
    /// <summary>The extra XP, in percent of the XP earned.</summary>
    public double BoostPercentage { get; set; }
}
