/*
 * Pays a random amount of cash when the balloon is tapped and shows that amount rising from the
 * vehicle, then lets the base class restart the cool-down and end the mission.
 */
using VARNEEngine;

/// <summary>A tap earns a little cash.</summary>
public class DUNCashBalloon : DUNSpeechBalloon
{
    public const int MinimumCash = 15;
    public const int MaximumCash = 75;

    public override void Start(DUNGameState? gameState, DUNFeedbackManager feedbackManager)
    {
        type = DUNEnums.SpeechBaloonType.Cash;
        base.Start(gameState, feedbackManager);
    }

    public override void OnIconClicked(DUNFeedbackManager.VehicleWithMission mission)
    {
        // The upper bound is exclusive, so the payout is 15 to 74.
        int amount = Random.Range(MinimumCash, MaximumCash);
        gameState?.EarnCurrencies(new Currencies(DUNGameState.CashCurrency, amount));
        IconManager.InstanceIfAvailable?.Show(DUNEnums.PlingType.Cash_Green, Formatter.Instance.GameCurrency(amount), PlingPosition(mission.Vehicle));
        base.OnIconClicked(mission);
    }
}
