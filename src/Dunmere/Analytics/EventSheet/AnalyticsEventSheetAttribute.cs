namespace EventSheetUpdater;

/// <summary>Marks a class whose analytics events the offline event-sheet tool lists.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class AnalyticsEventSheetAttribute : Attribute
{
}
