/// <summary>
/// The reads of pack items' stored and properties forms: the key must be there with a value of exactly the
/// expected type, else the item cannot be made, with an error that names the key.
/// </summary>
static class PackValues
{
    public static T Read<T>(IReadOnlyDictionary<string, object?> values, string key, string item)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (!values.TryGetValue(key, out object? value))
            throw new KeyNotFoundException($"{item}: the key '{key}' is missing.");
        return value is T typed
            ? typed
            : throw new InvalidCastException($"{item}: '{key}' holds {value?.GetType().Name ?? "null"}, not {typeof(T).Name}.");
    }

    /// <summary>The running game state, or none with a logged error: a pack granted without a game has nothing to give to.</summary>
    public static DUNGameState? GameState(string item)
    {
        DUNGameState? state = DUNGameState.InstanceIfAvailable;
        if (state == null)
            Stage.Log.Error($"{item}: there is no game state to apply the pack item to.");
        return state;
    }

    /// <summary>A properties-form amount (a double) as a decimal; a value no decimal can hold is an error too.</summary>
    public static decimal Amount(IReadOnlyDictionary<string, object?> properties, string key, string item)
    {
        double amount = Read<double>(properties, key, item);
        return double.IsFinite(amount) && Math.Abs(amount) < 7.9e28
            ? (decimal)amount
            : throw new InvalidCastException($"{item}: '{key}' is {amount}, which is no amount.");
    }
}
