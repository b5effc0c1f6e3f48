using VARNEEngine;

/// <summary>The receive-reward popup: the cash and gold a server delivery, a quest or a gift brought.</summary>
public class ReceiveRewardPopupState : PopupBaseState
{
    /// <summary>The reward shown last.</summary>
    public Currencies? Reward { get; private set; }

    public void SetCurrencyReward(Currencies currencies)
    {
        ArgumentNullException.ThrowIfNull(currencies);
        Reward = currencies;
        (View as ReceiveRewardPopupView)?.SetCurrencyReward(currencies);
    }
}
