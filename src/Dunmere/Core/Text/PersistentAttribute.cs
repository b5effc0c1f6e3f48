namespace VARNEEngine;

/// <summary>Marks a field of a persistent-state class whose value is copied into its stored map and back.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class PersistentAttribute : Attribute
{
}
