namespace VARNE.Storage;

/// <summary>Takes a stored value as the element kind of a typed stored collection.</summary>
internal static class StorableElement
{
    public static T As<T>(object? value, string key)
    {
        if (value is T typed)
            return typed;
        if (value == null && default(T) == null)
            return default!;
        throw new InvalidCastException(
            "Found " + (value?.GetType().Name ?? "null") + " under \"" + key + "\" where " + typeof(T).Name + " was expected.");
    }
}
