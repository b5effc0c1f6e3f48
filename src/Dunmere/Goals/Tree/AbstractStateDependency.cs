using Stage;
using VARNEEngine;

namespace Engine.DependencyTree;

/// <summary>
/// A leaf of the goals tree that watches one named value of a state ("key") and is achieved while it lies
/// within "min" and "max", or equals "eq". It re-checks whenever the value changes.
/// </summary>
public abstract class AbstractStateDependency<T> : Dependency
    where T : AbstractState<T>
{
    public const string StateKeyPropertyName = "key";
    public const string StateSubKeyPropertyName = "sub-key";
    public const string MinValuePropertyName = "min";
    public const string MaxValuePropertyName = "max";
    public const string EqualsValuePropertyName = "eq";

    public static readonly decimal decimalNaN = StateCondition.DecimalNaN;
    public static readonly decimal decimalEpsilon = StateCondition.DecimalEpsilon;

    bool _listening;
    int _progress;
    T? _listenedState;

    protected AbstractStateDependency(string? identifier, Dictionary<string, object?>? persistentState, Dictionary<string, string>? properties, DependencyTree.Communicator communicator)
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
            CheckValue(state.GetValue(Key, null));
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

    protected void StateValueChanged(string key, object? oldValue, object? newValue)
    {
        if (string.Equals(key, Key, StringComparison.Ordinal))
            CheckValue(newValue);
    }

    protected void CheckValue(object? value)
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
                bool result;
                int progress;
                if (value is Currencies amount)
                    result = StateCondition.Check(StateCondition.Amount(amount, Key, GetProperty(StateSubKeyPropertyName)), Key, min, max, eq, true, true, out progress);
                else
                    result = StateCondition.Check(value, Key, min, max, eq, true, false, out progress);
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

    public override int ProgressValue => _progress;

    public override int ProgressMaximumValue =>
        StateCondition.ProgressMaximum(GetProperty(MinValuePropertyName), GetProperty(MaxValuePropertyName), GetProperty(EqualsValuePropertyName));

    /// <summary>The base arguments, then each limit given ("min", "max", "eq"), scaled and grouped for whole-number values.</summary>
    public override List<string> TitleArguments
    {
        get
        {
            List<string> arguments = base.TitleArguments;
            object? value = GetState()?.GetValue(Key, null);
            foreach (string name in new[] { MinValuePropertyName, MaxValuePropertyName, EqualsValuePropertyName })
            {
                string text = GetProperty(name);
                if (text.Length == 0)
                    continue;
                arguments.Add(value switch
                {
                    int => Formatter.Instance.Display(getScaledInt(text), "N0"),
                    long => Formatter.Instance.Display(getScaledLong(text), "N0"),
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

    protected float getFloat(string text) => ParsingUtils.ParseFloat(text);

    protected double getDouble(string text) => ParsingUtils.ParseDouble(text);

    protected decimal getDecimal(string text) => ParsingUtils.ParseDecimal(text);
}
