using Stage;
using Stage.Widgets;
using VARNE.Storage;
using VARNEEngine;

namespace DUN;

/// <summary>
/// The rating request as a new player meets it, against the game server: the showcase town with the HUD,
/// the world map and the game web service; once the server's pull has named a new attribution event token
/// for this player (the operator's <c>set-property adjust_registered_token install --player FRIENDCODE</c> and
/// <c>set-property adjust_tokens install,rated --player FRIENDCODE</c>, then F5 or the next pull) and the first
/// minute of the run is over, a level-up, and soon after the first stage of the rating request on the calm
/// HUD. "RatingPrompt.Thanks" answers yes and ends on the second stage; "RatingPrompt.Rate" answers yes
/// again, which opens the store page and records that the player went there. The town is not saved; the
/// web service and the player's values are.
/// </summary>
public sealed class RatingPromptScene : FixtureIslandScene, IGameServerScene
{
    public const string SceneName = "RatingPrompt";

    /// <summary>Frames of waiting for the server's token (at 60 frames a second, five minutes).</summary>
    const int TokenFrames = 5 * 60 * 60;

    readonly string _answers;
    GameUIBuilder? _ui;
    SceneObject? _loading;
    bool _tokenSent;

    /// <param name="answers">"" to stop at the first stage, ".Thanks" at the second, ".Rate" after the store page.</param>
    public RatingPromptScene(string answers = "")
        : base(Island.MainIsland)
    {
        _answers = answers;
    }

    public override string Name => SceneName + _answers;

    protected override IslandOptions Options() => base.Options() with
    {
        Managers = GameManagerSet.Clocks | GameManagerSet.Timers | GameManagerSet.Cranes | GameManagerSet.Audio | GameManagerSet.Plings | GameManagerSet.GameState,
    };

    protected override void Dress(AssembledIsland island)
    {
        base.Dress(island);
        // The services as the loading scene and then the game scene register them.
        _loading = new SceneObject("loading screen services");
        _loading.AddComponent<DUNLoadingScreenServiceLocatorRegisterer>();
        new SceneObject("game services").AddComponent<DUNGameServiceLocatorRegisterer>();
        Label.DefaultFonts ??= PopupKit.Fonts;
        _ui = GameUIBuilder.Build();
        if (!WorldMapController.IsAvailable)
            new SceneObject("World map").AddComponent<WorldMapController>();
        if (!DUNWebService.IsAvailable)
        {
            var serviceObject = new SceneObject("WebService");
            serviceObject.SetActive(false);
            Serializing serializing = serviceObject.AddComponent<Serializing>();
            serializing.StorageKey = "WebService";
            serviceObject.AddComponent<DUNWebService>().serializing = serializing;
            serviceObject.SetActive(true);
        }
    }

    /// <summary>What the operator hands this player: a new attribution event token, then a pull at once (the F5 of the web service's showcase).</summary>
    public void Operate(Action<string[]> runVerb)
    {
        if (_tokenSent || DUNWebService.InstanceIfAvailable is not { HasPulled: true } service)
            return;
        _tokenSent = true;
        runVerb(["set-property", "adjust_registered_token", "install", "--player", service.UserKey]);
        runVerb(["set-property", "adjust_tokens", "install,rated", "--player", service.UserKey]);
        service.ForcePullRequest();
    }

    protected override void AddSteps(AssembledIsland island)
    {
        _tokenSent = false;
        AddUntilStep("the game server has answered the first pull", () => DUNWebService.Instance?.HasPulled == true, 60 * 60);
        AddStep("the loading screen goes, as when the game scene opens", () =>
        {
            Log.Info("Friend code " + DUNWebService.Instance!.UserKey + "; the rating request waits for a new attribution token from the server.");
            SceneObject.Destroy(_loading!);
            // The world map opens first in a session; here the town is the island shown.
            WorldMapController.InstanceIfAvailable?.HideWorldMap(Island.MainIsland, animated: false);
        });
        AddUntilStep("a pull names a new attribution token for this player", () => RatingRequestManager.UserInterestingForReview, TokenFrames);
        AddUntilStep("the first minute of the run is over", () => Time.RealtimeSinceStartup >= 61, 90 * 60);
        AddStep("a level-up", () =>
        {
            DUNGameState state = DUNGameState.Instance!;
            state.EarnCurrencies(new Currencies(DUNGameState.XPCurrency, state.GetXPNeededForNextLevel(state.Level)));
        });
        // The rating request waits for a calm HUD, so the player closes the level-up first, as one would.
        AddUntilStep("the level-up popup opens", () => _ui!.Fsm.CurrentState is LevelUpPopupState, 10 * 60);
        AddStep("close it", () => ((LevelUpPopupState)_ui!.Fsm.CurrentState!).DismissPopup());
        AddUntilStep("the first stage opens on the calm HUD", () => Showing("rating_appreciate_your_feedback"), 40 * 60);
        if (_answers is ".Thanks" or ".Rate")
        {
            AddStep("yes, the player likes the game", () => Popup!.GreenButton());
            AddUntilStep("the second stage asks for a rating", () => Showing("thank_you"), 10 * 60);
        }
        if (_answers == ".Rate")
        {
            AddStep("yes, sure", () => Popup!.GreenButton());
            AddUntilStep("the store page was opened and the player counts as having rated", () =>
                RatingRequestManager.LastVersionReviewed == DUNRatingRequestManager.BuildNumber && _ui!.Fsm.CurrentState is HUDState, 10 * 60);
            AddStep("keep the player's values", () => Storage.SaveLifecycle(StorageLifecycle.Player));
        }
    }

    GenericPopupState? Popup => _ui?.Fsm.CurrentState as GenericPopupState;

    bool Showing(string titleKey) => Popup is { } popup && popup.Title == Localization.GetText(titleKey);
}
