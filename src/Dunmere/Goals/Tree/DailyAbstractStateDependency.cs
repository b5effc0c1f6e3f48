using VARNEEngine;

namespace Engine.DependencyTree;

/// <summary>
/// A leaf like <see cref="AbstractStateDependency{T}"/> that measures today's increase: the value less its
/// copy at the start of the game day, so a daily quest counts only what happened today.
/// </summary>
public abstract class DailyAbstractStateDependency<T> : StateValueDependency<T>
    where T : DailyAbstractState<T>
{
    protected DailyAbstractStateDependency(string? identifier, Dictionary<string, object?>? persistentState, Dictionary<string, string>? properties, DependencyTree.Communicator communicator)
        : base(identifier, persistentState, properties, communicator)
    {
    }

    protected override bool AllowsBool => false;

    // The state announces every value, unchanged, once it has taken a new day's copy: this re-check is
    // how a daily leaf falls back to nothing done at the start of a day.
    protected override void Recheck(T? state, object? value) => CheckMeasured(state, value);

    /// <summary>The value less its start-of-day copy, by the value's type; the value itself without a copy of that type.</summary>
    protected override object Measure(T? state, object value, out bool currencyAmount)
    {
        object? start = state?.GetStartOfDayValue(Key);
        currencyAmount = false;
        switch (value)
        {
            case int i:
                return start is int si ? unchecked(i - si) : i;
            case long l:
                return start is long sl ? unchecked(l - sl) : l;
            case float f:
                return start is float sf ? f - sf : f;
            case double d:
                return start is double sd ? d - sd : d;
            case decimal m:
                return start is decimal sm ? m - sm : m;
            case Currencies c:
                currencyAmount = true;
                string subKey = GetProperty(StateSubKeyPropertyName);
                decimal amount = StateCondition.Amount(c, Key, subKey);
                return start is Currencies sc ? amount - sc.GetValue(subKey) : amount;
            default:
                return value;
        }
    }

    protected override object? TitleValue(T? state)
    {
        object? value = state?.GetValue(Key, null) ?? state?.GetStartOfDayValue(Key);
        string subKey = GetProperty(StateSubKeyPropertyName);
        return value is Currencies amount && subKey.Length > 0 ? amount.GetValue(subKey) : value;
    }

    protected override string TitleLimit(object? value, string text) =>
        value is decimal ? Formatter.Instance.GameCurrency(ParsingUtils.ParseDecimal(text)) : base.TitleLimit(value, text);
}
