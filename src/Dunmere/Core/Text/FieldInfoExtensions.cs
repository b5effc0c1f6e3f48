using System.Reflection;

namespace VARNEEngine;

public static class FieldInfoExtensions
{
    /// <summary>The run-time identity of a field description; a cache key for persistent fields.</summary>
    public static RuntimeFieldHandle GetFieldHandle(this FieldInfo field)
    {
        ArgumentNullException.ThrowIfNull(field);
        return field.FieldHandle;
    }
}
