using Stage;
using VARNEEngine;

namespace Engine.DependencyTree;

/// <summary>
/// A leaf like <see cref="AbstractStateDependency{T}"/> that measures today's increase: the value less its
/// copy at the start of the game day, so a daily quest counts only what happened today.
/// </summary>
public abstract class DailyAbstractStateDependency<T> : Dependency
    where T : DailyAbstractState<T>
{
    public const string StateKeyPropertyName = "key";
    public const string StateSubKeyPropertyName = "sub-key";
    public const string MinValuePropertyName = "min";
    public const string MaxValuePropertyName = "max";
    public const string EqualsValuePropertyName = "eq";

    bool _listening;
    int _progress;
    T? _listenedState;

    protected DailyAbstractStateDependency(string? identifier, Dictionary<string, object?>? persistentState, Dictionary<string, string>? properties, DependencyTree.Communicator communicator)
        : base(identifier, persistentState, properties, communicator)
    {
        _listening = false;
        SetInternallyAchieved(false);
    }

    /// <summary>The watched state when it exists; never creates one.</summary>
    public abstract T? GetState();

    string Key => GetProperty(StateKeyPropertyName);

    public override void OnStart()
    {
        base.OnStart();
        Evaluate();
        BeginListening();
    }

    public override void OnReset() => Evaluate();

    public override void OnDestroy()
    {
        base.OnDestroy();
        EndListening();
    }

    void Evaluate()
    {
        T? state = GetState();
        if (state != null)
            CheckValue(state.GetStartOfDayValue(Key), state.GetValue(Key, null));
        else
            SetInternallyAchieved(false);
    }

    protected void BeginListening()
    {
        T? state = GetState();
        if (_listening || state == null)
            return;
        state.ValueChangedEvent += StateValueChanged;
        _listenedState = state;
        _listening = true;
    }

    protected void EndListening()
    {
        if (!_listening)
            return;
        if (_listenedState != null)
            _listenedState.ValueChangedEvent -= StateValueChanged;
        _listenedState = null;
        _listening = false;
    }

    // The state announces every value, unchanged, once it has taken a new day's copy: this re-check is
    // how a daily leaf falls back to nothing done at the start of a day.
    protected void StateValueChanged(string key, object? oldValue, object? newValue)
    {
        if (string.Equals(key, Key, StringComparison.Ordinal))
            CheckValue(GetState()?.GetStartOfDayValue(key), newValue);
    }

    protected void CheckValue(object? startOfDayValue, object? value)
    {
        try
        {
            string min = GetProperty(MinValuePropertyName), max = GetProperty(MaxValuePropertyName), eq = GetProperty(EqualsValuePropertyName);
            if (value == null)
            {
                SetInternallyAchieved(false);
            }
            else
            {
                object compared = Increase(startOfDayValue, value, out bool currencyAmount);
                bool result = StateCondition.Check(compared, Key, min, max, eq, false, currencyAmount, out int progress);
                _progress = progress;
                SetInternallyAchieved(result);
            }
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidOperationException or ArgumentException)
        {
            Log.Warning("Unable to check GameStateDependency " + Identifier + ": " + e.Message);
        }
        FireProgressValueChangedEvent(_progress);
    }

    /// <summary>The value less its start-of-day copy, by the value's type; the value itself without a copy of that type.</summary>
    object Increase(object? start, object value, out bool currencyAmount)
    {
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

    public override int ProgressValue => _progress;

    public override int ProgressMaximumValue =>
        StateCondition.ProgressMaximum(GetProperty(MinValuePropertyName), GetProperty(MaxValuePropertyName), GetProperty(EqualsValuePropertyName));

    public override List<string> TitleArguments
    {
        get
        {
            List<string> arguments = base.TitleArguments;
            T? state = GetState();
            object? value = state?.GetValue(Key, null) ?? state?.GetStartOfDayValue(Key);
            string subKey = GetProperty(StateSubKeyPropertyName);
            if (value is Currencies amount && subKey.Length > 0)
                value = amount.GetValue(subKey);
            foreach (string name in new[] { MinValuePropertyName, MaxValuePropertyName, EqualsValuePropertyName })
            {
                string text = GetProperty(name);
                if (text.Length == 0)
                    continue;
                arguments.Add(value switch
                {
                    int => Formatter.Instance.Display(getScaledInt(text), "N0"),
                    long => Formatter.Instance.Display(getScaledLong(text), "N0"),
                    decimal => Formatter.Instance.GameCurrency(ParsingUtils.ParseDecimal(text)),
                    _ => text,
                });
            }
            return arguments;
        }
    }

    protected int getInt(string text) => ParsingUtils.ParseInt(text);

    protected int getScaledInt(string text) => (int)MathF.Floor(ParsingUtils.ParseInt(text) / ValueModifier);

    protected long getLong(string text) => ParsingUtils.ParseLong(text);

    protected long getScaledLong(string text) => (long)(ParsingUtils.ParseLong(text) / ValueModifier);
}
