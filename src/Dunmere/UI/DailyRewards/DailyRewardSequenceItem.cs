/*
 * Adds to the shared day card a panel whose sprite the caller picks and a plain label for the
 * amount.
 */
using Stage;
using Stage.Widgets;

/// <summary>A day card in the streak's row; a collected day's card is tinted.</summary>
public class DailyRewardSequenceItem : DailyRewardItem
{
    public SpriteWidget? _panel;
    public Color _collectedColor = new(0.62f, 0.62f, 0.62f, 1f);
    public Label? _amountLabel;

    public void Show(DailyReward reward, string panelSprite, ItemState state, string dayLabel)
    {
        Show(reward, state, dayLabel);
        if (_panel != null)
        {
            _panel.SpriteName = panelSprite;
            // White is written for the other states too, so a card shown again after being
            // collected loses its tint.
            _panel.Color = state == ItemState.Collected ? _collectedColor : Color.White;
        }
    }

    public override void SetAmountLabel(string currency, decimal amount)
    {
        AmountText = AmountTextOf(currency, amount) ?? string.Empty;
        if (_amountLabel != null)
            PopupKit.SetText(_amountLabel, AmountText);
    }
}
