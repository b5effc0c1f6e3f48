using VARNEEngine;

namespace Engine.DependencyTree;

/// <summary>
/// A leaf of the goals tree that watches one named value of a state ("key") and is achieved while it lies
/// within "min" and "max", or equals "eq". It re-checks whenever the value changes.
/// </summary>
public abstract class AbstractStateDependency<T> : StateValueDependency<T>
    where T : AbstractState<T>
{
    public static readonly decimal decimalNaN = StateCondition.DecimalNaN;
    public static readonly decimal decimalEpsilon = StateCondition.DecimalEpsilon;

    protected AbstractStateDependency(string? identifier, Dictionary<string, object?>? persistentState, Dictionary<string, string>? properties, DependencyTree.Communicator communicator)
        : base(identifier, persistentState, properties, communicator)
    {
    }

    protected override bool AllowsBool => true;

    protected override void Recheck(T? state, object? value) => CheckValue(value);

    protected void CheckValue(object? value) => CheckMeasured(null, value);

    protected override object Measure(T? state, object value, out bool currencyAmount)
    {
        currencyAmount = value is Currencies;
        return value is Currencies amount ? StateCondition.Amount(amount, Key, GetProperty(StateSubKeyPropertyName)) : value;
    }

    protected override object? TitleValue(T? state) => state?.GetValue(Key, null);

    protected float getFloat(string text) => ParsingUtils.ParseFloat(text);

    protected double getDouble(string text) => ParsingUtils.ParseDouble(text);

    protected decimal getDecimal(string text) => ParsingUtils.ParseDecimal(text);
}
