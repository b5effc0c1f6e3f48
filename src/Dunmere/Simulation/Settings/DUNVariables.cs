using VARNE.Core;

/// <summary>The game's economic tuning values, read by the building, expansion, level and shop code.</summary>
public class DUNVariables : SingletonComponent<DUNVariables>
{
    public decimal FactorForExpansionCostsCash => 0.6875m;

    public decimal ConstructionCostGoldPenalty => 2m;

    /// <summary>Cash per gold.</summary>
    public decimal GoldToCashRatio => 20000m;

    public double FactorForUpLevellingSpeed => 1.0;

    /// <summary>The gold that cash is worth: nothing for nothing, otherwise at least one piece.</summary>
    public decimal TranslateCashToGold(decimal cash) => cash == 0m ? 0m : Math.Max(1m, Math.Floor(cash / GoldToCashRatio));
}
