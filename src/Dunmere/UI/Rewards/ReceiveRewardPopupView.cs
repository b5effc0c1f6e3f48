using DUN;
using Stage.Widgets;
using VARNEEngine;

/// <summary>
/// The receive-reward popup's view: applause, a picture, and one line per currency (cash, gold or
/// both). A tap on the dark overlay does not close it: the player takes the reward with the button.
/// </summary>
public class ReceiveRewardPopupView : PopupBaseView
{
    public Label? TitleLabel;
    public SpriteWidget? IconSprite;
    public ToggleImages? Currency1Toggle;
    public Label? Reward1;
    public ToggleImages? Currency2Toggle;
    public Label? Reward2;

    /// <inheritdoc/>
    public override void OnBlackOverlayClicked()
    {
    }

    public void SetCurrencyReward(Currencies currencies)
    {
        ArgumentNullException.ThrowIfNull(currencies);
        DUNAudioManager.InstanceIfAvailable?.PlayAudioClip(DUNEnums.AudioClipType.Applause);
        if (IconSprite != null)
            IconSprite.SpriteName = "reward_smiles";
        if (TitleLabel != null)
            PopupKit.SetText(TitleLabel, Localization.GetText("you_received"));
        UpdateCurrencies(currencies);
    }

    public void UpdateCurrencies(Currencies currencies)
    {
        ArgumentNullException.ThrowIfNull(currencies);
        bool cash = DUNUtilities.HasCash(currencies), gold = DUNUtilities.HasGold(currencies);
        Formatter formatter = Formatter.Instance;
        decimal first = cash ? currencies.GetValue(DUNGameState.CashCurrency) : currencies.GetValue(DUNGameState.GoldCurrency);
        if (Reward1 != null)
            PopupKit.SetText(Reward1, formatter.GameCurrency(first));
        Currency1Toggle?.Toggle(!cash);
        if (Reward2 != null)
            PopupKit.SetText(Reward2, formatter.GameCurrency(currencies.GetValue(DUNGameState.GoldCurrency)));
        Currency2Toggle?.Toggle(true);
        bool both = cash && gold;
        if (Currency2Toggle != null)
            Currency2Toggle.Enabled = both;
        if (Reward2 != null)
            Reward2.Enabled = both;
    }
}
