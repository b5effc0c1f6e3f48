using Stage;

namespace FennickAnalyticsPackage.Internal;

/// <summary>Hands the application's focus changes and its quit to the engagement tracker.</summary>
public sealed class EngagementTrackerBehaviour : Component
{
    internal EngagementTracker? Tracker { get; set; }

    protected override void OnCreated() => SceneObject.KeepAcrossLoads(SceneObject);

    protected override void OnApplicationFocus(bool focused) => Tracker?.OnFocusChanged(focused);

    protected override void OnApplicationQuit() => Tracker?.OnQuit();
}
