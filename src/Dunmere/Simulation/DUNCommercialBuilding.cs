/// <summary>A building that employs residents; here its jobs.</summary>
public class DUNCommercialBuilding : DUNBuilding
{
    public int currentEmployees;
    public int currentMaxEmployees;

    /// <summary>The jobs an upgrade to <paramref name="level"/> adds (level 0: the construction).</summary>
    public virtual int UpgradeJobs(int level) => 0;

    /// <summary>What the building earns per hour at its present level.</summary>
    public virtual VARNEEngine.Currencies ProfitPerHour => new();
}
