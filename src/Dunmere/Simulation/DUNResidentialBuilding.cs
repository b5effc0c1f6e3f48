/// <summary>A building that houses residents; here its places.</summary>
public class DUNResidentialBuilding : DUNBuilding
{
    public int currentPeople;
    public int currentMaxPeople;

    /// <summary>The places an upgrade to <paramref name="level"/> adds (level 0: the construction).</summary>
    public virtual int UpgradePeople(int level) => 0;
}
