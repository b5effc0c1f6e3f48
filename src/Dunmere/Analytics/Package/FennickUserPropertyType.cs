namespace FennickAnalyticsPackage;

/// <summary>The four property sets that travel with every event.</summary>
public enum FennickUserPropertyType
{
    User = 0,
    Device = 1,
    App = 2,
    Campaign = 3,
}
