namespace EventSheetUpdater;

/// <summary>Describes one analytics event for the offline event-sheet tool: its type and parameter names.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true, Inherited = false)]
public class BaseAnalyticsEventAttribute(string eventType, params string[] parameterNames) : Attribute
{
    public string EventType { get; } = eventType;

    public string[] ParameterNames { get; } = parameterNames;

    public string Note { get; set; } = string.Empty;
}
