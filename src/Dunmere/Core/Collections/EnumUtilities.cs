using System.Reflection;

/// <summary>Reads annotations attached to enumeration values.</summary>
public static class EnumUtilities
{
    /// <summary>The first <typeparamref name="TAttribute"/> on the declaration of <paramref name="value"/>, or null.</summary>
    public static TAttribute? GetEnumProp<TAttribute>(this Enum value)
        where TAttribute : Attribute
    {
        ArgumentNullException.ThrowIfNull(value);
        // A value that is not declared by name (a combination of flags, a cast number) has no declaration.
        FieldInfo? field = value.GetType().GetField(value.ToString(), BindingFlags.Public | BindingFlags.Static);
        return field?.GetCustomAttributes<TAttribute>(false).FirstOrDefault();
    }
}
