using Stage;
using VARNEEngine;

namespace Engine.DependencyTree;

/// <summary>
/// What the goal leaves on one named value of a state ("key") share: they watch the value, re-check it
/// whenever it changes, are achieved while it lies within "min" and "max" or equals "eq", and show the
/// limits in their titles. <see cref="AbstractStateDependency{T}"/> compares the value itself,
/// <see cref="DailyAbstractStateDependency{T}"/> today's increase.
/// </summary>
public abstract class StateValueDependency<T> : Dependency
    where T : AbstractState<T>
{
    public const string StateKeyPropertyName = "key";
    public const string StateSubKeyPropertyName = "sub-key";
    public const string MinValuePropertyName = "min";
    public const string MaxValuePropertyName = "max";
    public const string EqualsValuePropertyName = "eq";

    bool _listening;
    int _progress;
    T? _listenedState;

    protected StateValueDependency(string? identifier, Dictionary<string, object?>? persistentState, Dictionary<string, string>? properties, DependencyTree.Communicator communicator)
        : base(identifier, persistentState, properties, communicator)
    {
        _listening = false;
        SetInternallyAchieved(false);
    }

    /// <summary>The watched state when it exists; never creates one.</summary>
    public abstract T? GetState();

    protected string Key => GetProperty(StateKeyPropertyName);

    /// <summary>Whether a true or false value is compared as such (a daily increase of one is not).</summary>
    protected abstract bool AllowsBool { get; }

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
            Recheck(state, state.GetValue(Key, null));
        else
            SetInternallyAchieved(false);
    }

    /// <summary>Checks the watched value, <paramref name="value"/>, of the state (null when there is none now).</summary>
    protected abstract void Recheck(T? state, object? value);

    /// <summary>The value compared with the limits: the value itself, or what it stands for; sets whether it is a currency amount.</summary>
    protected abstract object Measure(T? state, object value, out bool currencyAmount);

    /// <summary>The value whose type decides how the title shows the limits.</summary>
    protected abstract object? TitleValue(T? state);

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
            Recheck(GetState(), newValue);
    }

    /// <summary>Compares what <paramref name="value"/> measures with the limits and tells the progress.</summary>
    protected void CheckMeasured(T? state, object? value)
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
                object compared = Measure(state, value, out bool currencyAmount);
                bool result = StateCondition.Check(compared, Key, min, max, eq, AllowsBool, currencyAmount, out int progress);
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

    /// <summary>The base arguments, then each limit given ("min", "max", "eq"), shown for the type of <see cref="TitleValue"/>.</summary>
    public override List<string> TitleArguments
    {
        get
        {
            List<string> arguments = base.TitleArguments;
            object? value = TitleValue(GetState());
            foreach (string name in new[] { MinValuePropertyName, MaxValuePropertyName, EqualsValuePropertyName })
            {
                string text = GetProperty(name);
                if (text.Length > 0)
                    arguments.Add(TitleLimit(value, text));
            }
            return arguments;
        }
    }

    /// <summary>A limit in the title: scaled and grouped for whole-number values, as written otherwise.</summary>
    protected virtual string TitleLimit(object? value, string text) => value switch
    {
        int => Formatter.Instance.Display(getScaledInt(text), "N0"),
        long => Formatter.Instance.Display(getScaledLong(text), "N0"),
        _ => text,
    };

    protected int getInt(string text) => ParsingUtils.ParseInt(text);

    protected int getScaledInt(string text) => (int)MathF.Floor(ParsingUtils.ParseInt(text) / ValueModifier);

    protected long getLong(string text) => ParsingUtils.ParseLong(text);

    protected long getScaledLong(string text) => (long)(ParsingUtils.ParseLong(text) / ValueModifier);
}
