namespace EventSheetUpdater;

/// <summary>A generic event with the given parameter names, for the offline event-sheet tool.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true, Inherited = false)]
public sealed class AnalyticsEventAttribute(params string[] parameterNames) : BaseAnalyticsEventAttribute("Generic Event", parameterNames)
{
}
