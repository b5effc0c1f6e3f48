using DUN;

/// <summary>Today's reward, large: its amount counts down to nothing as it goes into the balance.</summary>
public class DailyRewardTodayItem : DailyRewardItem
{
    public CurrencyTweenHelper? _amountTweener;

    // A number of levels is a text, not an amount: it does not count down.
    bool _showsAmount;

    public event Action<DailyRewardTodayItem>? FinishedCountDownEvent;

    public override void SetAmountLabel(string currency, decimal amount)
    {
        if (currency is "Gold" or "XP" or "Cash")
        {
            _showsAmount = true;
            AmountText = VARNEEngine.Formatter.Instance.GameCurrency(amount);
            _amountTweener?.TweenTo(amount, 0f);
            return;
        }
        _showsAmount = false;
        AmountText = AmountTextOf(currency, amount) ?? string.Empty;
        _amountTweener?.SetText(AmountText);
    }

    public void PlayCountDown()
    {
        if (_amountTweener == null || !_showsAmount)
        {
            FinishedCountDownEvent?.Invoke(this);
            return;
        }
        _amountTweener.FinishedEvent += OnTweenerFinishedBeforeCollect;
        _amountTweener.TweenTo(0m);
    }

    public void OnTweenerFinishedBeforeCollect(ValueTweenHelper helper)
    {
        ArgumentNullException.ThrowIfNull(helper);
        helper.FinishedEvent -= OnTweenerFinishedBeforeCollect;
        FinishedCountDownEvent?.Invoke(this);
    }
}
