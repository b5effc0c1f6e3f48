/*
 * Grants a random amount of XP when the balloon is tapped and shows it as a pling above the
 * vehicle, then leaves the cool-down and the mission's end to the base class.
 */
using VARNEEngine;

/// <summary>A tap earns a little XP.</summary>
public class DUNXPBalloon : DUNSpeechBalloon
{
    public const int MinimumXP = 15;
    public const int MaximumXP = 33;

    public override void Start(DUNGameState? gameState, DUNFeedbackManager feedbackManager)
    {
        type = DUNEnums.SpeechBaloonType.XP;
        base.Start(gameState, feedbackManager);
    }

    public override void OnIconClicked(DUNFeedbackManager.VehicleWithMission mission)
    {
        // The upper bound is exclusive, so a tap gives 15 to 32.
        int amount = Random.Range(MinimumXP, MaximumXP);
        gameState?.EarnCurrencies(new Currencies(DUNGameState.XPCurrency, amount));
        IconManager.InstanceIfAvailable?.Show(DUNEnums.PlingType.XP, Formatter.Instance.GameCurrency(amount), PlingPosition(mission.Vehicle));
        base.OnIconClicked(mission);
    }
}
