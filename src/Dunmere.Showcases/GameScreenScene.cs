using Stage;
using Stage.Testing;
using VARNEEngine;

namespace DUN;

/// <summary>
/// A showcase that opens the real game (the game scene with its islands manager and the main island) on
/// one screen: the language, the game built as the game scene builds it, the map put aside, the HUD
/// current and some gold for the new player; then the scene's own steps open its screen, which stays in
/// view for two seconds. "Name.View.Language" is its name, the language left out for English.
/// </summary>
public abstract class GameScreenScene(string sceneName, string view, string? language) : TestScene
{
    /// <summary>The screen the scene opens.</summary>
    protected string View => view;

    public override string Name => sceneName + "." + view + (language is null ? string.Empty : "." + language);

    protected static FiniteStateMachine Fsm => PopupManager.Instance!.Fsm!;

    protected static ShopItemsPopupState? Shop => Fsm.CurrentState as ShopItemsPopupState;

    protected sealed override void BuildScene(Scene scene)
    {
        Localization.SwitchTo(language ?? "English");
        GameScene.BuildGame();
        AddUntilStep("the main island is open", () => DUNIslandsManager.InstanceIfAvailable is { IsLoading: false, CurrentIslandObject: not null } && global::Dunmere.Current != null, 600);
        AddStep("leave the world map", () => WorldMapController.Instance!.HideWorldMap(Island.MainIsland, animated: false));
        AddUntilStep("the HUD is current", () => Fsm.CurrentState is HUDState, 120);
        AddStep("give the new player some gold", () => DUNGameState.Instance!.EarnCurrencies(new Currencies(DUNGameState.GoldCurrency, 40m)));
        OpenScreen();
        AddWaitSeconds("look at it", 2);
    }

    /// <summary>The steps from the HUD to the scene's screen.</summary>
    protected abstract void OpenScreen();
}
