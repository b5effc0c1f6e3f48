namespace VARNE.Core.Utilities;

/// <summary>Type helpers that behave the same on every platform the framework targets.</summary>
public static class TypeExtensionsWS
{
    public static bool IsEnum(Type type) => type.IsEnum;

    /// <summary>The type to reflect over; on this runtime the type itself.</summary>
    public static Type GetCompatibleTypeInfo(Type type) => type;
}
