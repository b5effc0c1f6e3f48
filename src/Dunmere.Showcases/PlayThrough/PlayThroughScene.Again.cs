using Stage;

namespace DUN;

public sealed partial class PlayThroughScene
{
    /// <summary>The game started again on the first session's data folder: no terms asked again, everything kept; then on to the pier and over the sea.</summary>
    void StartAgain()
    {
        AddAssert("the first session left its record", () => PlayThroughRecord.Saved().Count > 0);
        OpenTheGame();
        AddAssert("no terms or consent are asked again", () => TermsConsentDialog.Shown == null && SceneObject.Find(Device.Ads.WindowAdConsentForm.ObjectName) == null);
        OpenTheMainIsland();
        AddWaitSeconds("let the island load its game", 2);
        OnlineAgain();
        AddAssert("the level, the balances and every building are as the first session left them", () =>
        {
            string[] lost = [.. PlayThroughRecord.Differences(new Dictionary<string, decimal> { [DUNGameState.XPCurrency] = QueuedXp })];
            if (lost.Length > 0)
                Log.Error("The next start differs from the first session: " + string.Join("; ", lost));
            return lost.Length == 0;
        });
        UpToThePier();
        SailToTheMediterranean();
    }
}
