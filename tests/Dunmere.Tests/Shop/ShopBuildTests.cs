/*
 * Drives the whole game through screen taps and checks what the shop, the popups and the balance
 * show afterwards. Each test builds its own GameRig, steps frames until the popup state machine
 * reaches the state it needs, then finds a widget by name or by the item it shows and taps its
 * centre. Named or a search over ShopItem finds the widget, OnScreen turns it into a screen point,
 * and Tap presses and releases there. The order matters: a widget can be found only while it is
 * active, so every tap follows a wait for the state that shows it.
 */
using System.Numerics;
using DunmereTests.Shell.Islands;
using Stage;
using Stage.Widgets;
using VARNEEngine;

namespace DunmereTests.Shop;

/// <summary>A new game played with the mouse only: into the main island, the build menu, a house previewed, placed and paid.</summary>
public sealed class ShopBuildTests
{
    /// <summary>
    /// Plays one click at a screen point over two frames, by standing in for the game's input while
    /// they run.
    /// </summary>
    static void Tap(GameRig rig, Vector2 at)
    {
        var mouse = new ScriptedInputSource();
        mouse.MoveMouse(at.X, at.Y).PressMouse();
        Presentation.InputOverride = mouse;
        try
        {
            // The press and the release each get a frame of their own, so the game sees the button
            // down in one and up in the next. Releasing before the first step would leave no frame
            // with the button down.
            rig.Run.Step();
            mouse.ReleaseMouse();
            rig.Run.Step();
        }
        finally
        {
            // The override is static, so it is cleared even when a step throws; otherwise the
            // scripted mouse would still be in place for whatever runs next.
            Presentation.InputOverride = null;
        }
    }

    /// <summary>
    /// Gives the screen point at the middle of a widget drawn by the interface camera. A widget
    /// that is not active fails here with its name, rather than later as a tap that did nothing.
    /// </summary>
    static Vector2 OnScreen(Widget widget)
    {
        Assert.True(widget.SceneObject.ActiveInHierarchy, widget.SceneObject.Name + " is not shown");
        Span<Vector3> c = stackalloc Vector3[4];
        widget.GetWorldCorners(c);
        // Corners 0 and 2 lie diagonally opposite, so half their sum is the centre: (0, 0) and (4,
        // 2) give (2, 1).
        Vector3 s = SceneObject.FindObjectOfType<UIRoot>()!.Camera.WorldToScreenPoint((c[0] + c[2]) * 0.5f);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Only active widgets count, so a hidden one of the same name is passed over. First throws
    /// when none is shown, which means the caller has to wait for the right state beforehand.
    /// </summary>
    static Widget Named(string name) =>
        SceneObject.FindObjectsOfType<Widget>().First(w => w.SceneObject.Name == name && w.SceneObject.ActiveInHierarchy);

    /// <summary>
    /// Follows one purchase from start to end, reading the cash before the order, while the house
    /// waits for its OK, and after it is placed.
    /// </summary>
    [Fact]
    public void From_a_new_game_the_mouse_opens_the_build_menu_previews_the_first_house_places_it_and_pays_for_it()
    {
        using var rig = new GameRig();
        rig.StepUntilIsland(Island.MainIsland);
        FiniteStateMachine fsm = PopupManager.Instance!.Fsm!;

        // Into the island from the world map.
        WorldMapIslandButton home = rig.Map.FindButtonForIsland(Island.MainIsland)!;
        // The island button stands in the map's world, so its screen point comes from the map's
        // own camera and not from OnScreen, which uses the interface camera.
        Vector3 button = rig.Map.worldMapCamera!.WorldToScreenPoint(home.islandButton!.Transform.Position);
        Tap(rig, new Vector2(button.X, button.Y));
        // Both conditions are needed: the map must be out of sight and its switch finished before
        // the HUD is waited for.
        rig.Run.StepUntil(() => !rig.Map.IsWorldMapVisible && !rig.Map.IsSwitching, 200);
        rig.Run.StepUntil(() => fsm.CurrentState is HUDState, 60);

        // The HUD's build button opens the shop.
        Tap(rig, OnScreen(Named("build")));
        rig.Run.StepUntil(() => fsm.CurrentState is ShopItemsPopupState, 60);
        rig.Run.Step(20);
        var shop = (ShopItemsPopupState)fsm.CurrentState!;

        // The residential tab lists the island's houses, available ones first.
        Tap(rig, OnScreen(Named("tab shop_residential")));
        Assert.Equal(DUNEnums.ShopType.shop_residential, shop.LastShopType);
        var first = (DUNBuilding)shop.SourceItems[0];
        Assert.IsType<DUNResidentialBuilding>(first);
        Assert.True(first.IsUnlocked);
        // The strict bounds demand at least one available and one locked house, so the check of
        // the order cannot pass on a list of one kind.
        Assert.True(shop.FirstLockedIndex > 0 && shop.FirstLockedIndex < shop.NumberOfItems);
        rig.Run.Step(5);
        // The entry is matched by the very object it shows, so neither its place in the list nor
        // its title matters.
        ShopItem entry = SceneObject.FindObjectsOfType<ShopItem>().First(e => ReferenceEquals(e.Item, first) && e.SceneObject.ActiveInHierarchy);

        // Its preview in the building popup, then its build button.
        Tap(rig, OnScreen(entry.GetComponent<Widget>()!));
        rig.Run.StepUntil(() => fsm.CurrentState is BuildingPopupState, 30);
        var popup = (BuildingPopupState)fsm.CurrentState!;
        Assert.Equal(DUNEnums.BuildingPopupContent.Preview, popup.Content);
        Assert.Same(first, popup.Building);
        rig.Run.Step(20);
        DUNGameState state = DUNGameState.Instance!;
        // Read before the order so that two later checks can lean on it: the cash is unchanged
        // while the house awaits its OK, and lower by exactly the price afterwards.
        decimal cash = state.Balance.GetValue(DUNGameState.CashCurrency);
        decimal price = first.PurchasePrice.GetValue(DUNGameState.CashCurrency);
        Tap(rig, OnScreen(Named("buy button")));
        rig.Run.StepUntil(() => fsm.CurrentState is HUDConfirmState, 60);
        Builder builder = IsometricIsland.Current!.builder!;
        Assert.True(builder.IsBuilding);
        Assert.Equal(cash, state.Balance.GetValue(DUNGameState.CashCurrency));
        // The tile is noted while the builder still holds it, because the placed house is looked
        // up in the grid by this index once building is over.
        GridIndex at = builder.CurrentTile!.Index;

        // OK on the confirm bar places it.
        Tap(rig, OnScreen(fsm.GetState<HUDConfirmState>()!.ConfirmView!.OkButton!.SceneObject.GetComponent<Widget>()!));
        rig.Run.StepUntil(() => fsm.CurrentState is HUDState, 60);
        DUNBuilding house = IsometricIsland.Current.grid!.tiles[at].GetComponent<DUNBuilding>()!;
        Assert.Equal(first.SceneObject.Name, house.SceneObject.Name);
        Assert.Equal(DUNEnums.BuildingState.Constructing, house.state);
        Assert.Equal(cash - price, state.Balance.GetValue(DUNGameState.CashCurrency));
        Assert.DoesNotContain(rig.Run.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    /// <summary>
    /// Two purchases run through one open shop, a crane and then a home, to show that the crane's
    /// return to its tab leaves nothing behind that reopens the shop later.
    /// </summary>
    [Fact]
    public void A_crane_bought_in_the_shop_shows_its_tab_again_there_and_the_shop_stays_closed_after_the_home_bought_next_with_gold_is_placed()
    {
        using var rig = new GameRig();
        rig.StepUntilIsland(Island.MainIsland);
        rig.Map.HideWorldMap(Island.MainIsland, false);
        DUNTutorialManager.Instance!.QuitTutorial();
        FiniteStateMachine fsm = PopupManager.Instance!.Fsm!;
        rig.Run.StepUntil(() => fsm.CurrentState is HUDState, 60);
        DUNGameState state = DUNGameState.Instance!;
        // The gold has to cover both the crane and the home's instant price.
        state.GiveCurrencies(new Currencies(DUNGameState.GoldCurrency, 100m));
        DUNBuilderManager cranes = DUNBuilderManager.Instance!;
        int before = cranes.MaxBuildCount;

        Tap(rig, OnScreen(Named("build")));
        rig.Run.StepUntil(() => fsm.CurrentState is ShopItemsPopupState, 60);
        rig.Run.Step(20);
        var shop = (ShopItemsPopupState)fsm.CurrentState!;
        Tap(rig, OnScreen(Named("tab shop_cranes")));
        rig.Run.Step(5);
        // Searches afresh at each call, since the offer differs after a purchase. The positive
        // gold cost tells this entry from the crane sold through the store, whose gold cost is
        // zero.
        static ShopItem GoldCrane() => SceneObject.FindObjectsOfType<ShopItem>().First(e => e.Item is ShopItem.ShopItemInfo { GoldCost: > 0 } && e.SceneObject.ActiveInHierarchy);
        Assert.Equal(ShopItemsPopupState.GoldCranePrices[0], ((ShopItem.ShopItemInfo)GoldCrane().Item!).GoldCost);

        // The price is confirmed, then the new crane announced; each OK closes its popup over the shop.
        Tap(rig, OnScreen(GoldCrane().GetComponent<Widget>()!));
        rig.Run.StepUntil(() => fsm.CurrentState is GenericPopupState, 30);
        rig.Run.Step(15);
        Tap(rig, OnScreen(Named("green")));
        // The price question and the announcement are both GenericPopupState, so the type alone
        // could match the first popup still open. The raised crane count shows that the purchase
        // has gone through.
        rig.Run.StepUntil(() => fsm.CurrentState is GenericPopupState { Closed: false } && cranes.MaxBuildCount == before + 1, 60);
        rig.Run.Step(15);
        Tap(rig, OnScreen(Named("green")));
        rig.Run.StepUntil(() => fsm.CurrentState is ShopItemsPopupState, 60);
        rig.Run.Step(5);
        // The same shop shows the crane tab again, with the next crane's price; no second shop waits to open.
        Assert.Same(shop, fsm.CurrentState);
        Assert.Equal(DUNEnums.ShopType.shop_cranes, shop.LastShopType);
        Assert.Equal(ShopItemsPopupState.GoldCranePrices[1], ((ShopItem.ShopItemInfo)GoldCrane().Item!).GoldCost);
        Assert.DoesNotContain(PopupManager.Instance.Queue, r => r.StateType == typeof(ShopItemsPopupState));

        // A home from the homes tab, finished at once for gold, placed with the confirm bar.
        Tap(rig, OnScreen(Named("tab shop_residential")));
        rig.Run.Step(5);
        var home = (DUNBuilding)shop.SourceItems[0];
        Tap(rig, OnScreen(SceneObject.FindObjectsOfType<ShopItem>().First(e => ReferenceEquals(e.Item, home) && e.SceneObject.ActiveInHierarchy).GetComponent<Widget>()!));
        rig.Run.StepUntil(() => fsm.CurrentState is BuildingPopupState, 30);
        rig.Run.Step(20);
        // Taken after the crane was paid for, so a later drop can come only from the home.
        decimal gold = state.Balance.GetValue(DUNGameState.GoldCurrency);
        Tap(rig, OnScreen(Named("instant button")));
        rig.Run.StepUntil(() => fsm.CurrentState is HUDConfirmState, 60);
        Tap(rig, OnScreen(fsm.GetState<HUDConfirmState>()!.ConfirmView!.OkButton!.SceneObject.GetComponent<Widget>()!));
        rig.Run.StepUntil(() => fsm.CurrentState is not HUDConfirmState, 60);
        // Gives a shop still waiting to open the frames to do so, before the checks below say that
        // none did.
        rig.Run.Step(30);
        Assert.True(state.Balance.GetValue(DUNGameState.GoldCurrency) < gold, "the home was not paid for in gold");
        // Back on the island: the shop does not open again by itself, on the crane tab or any other.
        Assert.IsNotType<ShopItemsPopupState>(fsm.CurrentState);
        Assert.Equal(DUNEnums.ShopType.shop_residential, shop.LastShopType);
    }
}
