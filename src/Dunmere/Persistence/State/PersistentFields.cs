using System.Reflection;
using Stage;

namespace VARNEEngine;

/// <summary>The fields of a state class marked <see cref="PersistentAttribute"/>, found once per class.</summary>
internal static class PersistentFields
{
    sealed class RunState
    {
        public readonly Dictionary<Type, List<FieldInfo>> _byType = [];
    }

    static RunState InScope => Scoped<RunState>.Value;

    static Dictionary<Type, List<FieldInfo>> _byType => InScope._byType;

    /// <summary>Every marked instance field of <paramref name="type"/> and its bases, whatever its visibility.</summary>
    public static List<FieldInfo> Of(Type type)
    {
        lock (_byType)
        {
            if (_byType.TryGetValue(type, out List<FieldInfo>? known))
                return known;
            var fields = new List<FieldInfo>();
            for (Type? t = type; t != null && t != typeof(object); t = t.BaseType)
            {
                foreach (FieldInfo field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (field.IsDefined(typeof(PersistentAttribute), inherit: false))
                        fields.Add(field);
                }
            }
            _byType[type] = fields;
            return fields;
        }
    }

    /// <summary>Sets every field that has a stored value; the others keep their initial values.</summary>
    /// <exception cref="InvalidCastException">A stored value does not fit its field.</exception>
    public static void Read(object state, List<FieldInfo> fields, Dictionary<string, object?> stored)
    {
        foreach (FieldInfo field in fields)
        {
            if (!stored.TryGetValue(field.Name, out object? value))
                continue;
            bool fits = value == null
                ? !field.FieldType.IsValueType || Nullable.GetUnderlyingType(field.FieldType) != null
                : field.FieldType.IsInstanceOfType(value);
            if (!fits)
                throw new InvalidCastException(
                    "The stored value of " + state.GetType().Name + "." + field.Name + " is a "
                    + (value?.GetType().Name ?? "null") + ", not a " + field.FieldType.Name + ".");
            field.SetValue(state, value);
        }
    }

    public static void Write(object state, List<FieldInfo> fields, Dictionary<string, object?> stored)
    {
        foreach (FieldInfo field in fields)
            stored[field.Name] = field.GetValue(state);
    }
}
