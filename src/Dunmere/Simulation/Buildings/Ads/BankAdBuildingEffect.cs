/// <summary>The bank's effect: every profit collection of the city pays once more.</summary>
public class BankAdBuildingEffect : AdBuildingEffect
{
    public const int ExtraCollectTimes = 1;

    public override void StartEffect() => DUNCommercialBuilding.EnableMultipleCollect(ExtraCollectTimes);

    public override void EndEffect()
    {
        DUNCommercialBuilding.DisableMultipleCollect();
        base.EndEffect();
    }
}
