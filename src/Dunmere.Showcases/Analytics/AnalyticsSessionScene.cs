using Stage;

namespace DUN;

/// <summary>
/// A new player's first session, played by a script through the game's own code: the real start-up from
/// the splash (the terms are accepted, Play is pressed), a house built on the main island through the
/// builder and paid through the game state until the level goes up, then the game quits. It is for
/// looking at what analytics the game reports (the stand-ins' record files in the data folder, the
/// collector's report on the server) while the game has no build menu of its own yet. Its form
/// "AnalyticsSession.AdConsent" is the same player allowing personalised ads, reported as the ad layer
/// will report it, so that the analytics service keeps events too.
/// </summary>
public sealed class AnalyticsSessionScene : SceneDefinition
{
    public const string SceneName = "AnalyticsSession";
    public const string AdConsentSuffix = ".AdConsent";

    readonly bool _adConsent;

    public AnalyticsSessionScene(bool adConsent = false) => _adConsent = adConsent;

    public override string Name => SceneName + (_adConsent ? AdConsentSuffix : string.Empty);

    protected override void Build(Scene scene)
    {
        var script = new SceneObject(nameof(AnalyticsSessionScript));
        SceneObject.KeepAcrossLoads(script);
        script.AddComponent<AnalyticsSessionScript>().adConsent = _adConsent;
    }
}
