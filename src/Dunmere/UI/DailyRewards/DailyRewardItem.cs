/*
 * Draws one day of a reward streak and plays its collect animation, leaving it to subclasses how
 * the amount appears. Show is the entry point: it stores the state, resets the depths, picks the
 * icon, hands the amount to the subclass's SetAmountLabel and shows either the tick or the day
 * label. PlayCollectAnimation later moves the widgets to a second depth and restarts the tweens,
 * and they stay at that depth until the next Show.
 */
using Stage;
using Stage.Widgets;

/// <summary>One day card of the daily reward popup: the currency's icon, the amount, the day's label and a tick once collected.</summary>
public abstract class DailyRewardItem : Component
{
    /// <summary>How a day card shows its day.</summary>
    public enum ItemState
    {
        Collected = 0,
        Active = 1,
        Inactive = 2,
    }

    public SceneObject? _goldIcon;
    public SceneObject? _xpIcon;
    public SceneObject? _cashIcon;
    public SpriteWidget? _checkmark;
    public Label? _dayLabel;
    public Tween[] _tweeners = [];
    public int _baseDepth;
    public int _animationDepth;
    public Widget[] _widgets = [];

    public ItemState State { get; private set; }

    /// <summary>The amount's text as shown (without markup).</summary>
    public string AmountText { get; protected set; } = string.Empty;

    public void Show(DailyReward reward, ItemState state, string dayLabel)
    {
        ArgumentNullException.ThrowIfNull(reward);
        State = state;
        SetDepth(_baseDepth);
        SetIconSprite(reward.Currency);
        SetAmountLabel(reward.Currency, reward.Value);
        _checkmark?.SceneObject.SetActive(state == ItemState.Collected);
        if (_dayLabel != null)
        {
            _dayLabel.SceneObject.SetActive(state != ItemState.Collected);
            PopupKit.SetText(_dayLabel, dayLabel);
        }
    }

    /// <summary>
    /// Array order is drawing order: with a base of 4 the third widget gets depth 6, so reordering
    /// _widgets changes what covers what.
    /// </summary>
    public void SetDepth(int baseDepth)
    {
        for (int i = 0; i < _widgets.Length; i++)
            _widgets[i].Depth = baseDepth + i;
    }

    public void SetIconSprite(string currency)
    {
        _goldIcon?.SetActive(currency == "Gold");
        // Level-ups share the XP icon; a currency outside the four named here hides all three
        // icons.
        _xpIcon?.SetActive(currency is "XP" or DailyReward.LevelUpCurrency);
        _cashIcon?.SetActive(currency == "Cash");
    }

    public virtual void PlayCollectAnimation()
    {
        SetDepth(_animationDepth);
        foreach (Tween t in _tweeners)
        {
            t.ResetToBeginning();
            t.PlayForward();
        }
    }

    /// <summary>
    /// The tweens run side by side, so the longest delay plus duration counts: 0.2 + 0.3 and 0 +
    /// 0.45 give 0.5. The empty array is answered first because Max throws on an empty sequence.
    /// </summary>
    public float AnimationDuration => _tweeners.Length == 0 ? 0f : _tweeners.Max(t => t.Delay + t.Duration);

    public abstract void SetAmountLabel(string currency, decimal amount);

    /// <summary>The text of an amount of a currency, or none (logged) for a currency the cards cannot show.</summary>
    protected static string? AmountTextOf(string currency, decimal amount)
    {
        switch (currency)
        {
            case "Gold" or "XP" or "Cash":
                return VARNEEngine.Formatter.Instance.GameCurrency(amount);
            case DailyReward.LevelUpCurrency:
                return string.Format(System.Globalization.CultureInfo.CurrentCulture, Localization.GetText("iap.title.levels$n"), VARNEEngine.Formatter.Instance.Decimal(amount, 1));
            default:
                Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Could not find item style for the given currencies: {0}", currency));
                return null;
        }
    }
}
