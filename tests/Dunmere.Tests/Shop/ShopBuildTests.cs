using System.Numerics;
using DunmereTests.Shell.Islands;
using Stage;
using Stage.Widgets;
using VARNEEngine;

namespace DunmereTests.Shop;

/// <summary>A new game played with the mouse only: into the main island, the build menu, a house previewed, placed and paid.</summary>
public sealed class ShopBuildTests
{
    static void Tap(GameRig rig, Vector2 at)
    {
        var mouse = new ScriptedInputSource();
        mouse.MoveMouse(at.X, at.Y).PressMouse();
        Presentation.InputOverride = mouse;
        try
        {
            rig.Run.Step();
            mouse.ReleaseMouse();
            rig.Run.Step();
        }
        finally
        {
            Presentation.InputOverride = null;
        }
    }

    static Vector2 OnScreen(Widget widget)
    {
        Assert.True(widget.SceneObject.ActiveInHierarchy, widget.SceneObject.Name + " is not shown");
        Span<Vector3> c = stackalloc Vector3[4];
        widget.GetWorldCorners(c);
        Vector3 s = SceneObject.FindObjectOfType<UIRoot>()!.Camera.WorldToScreenPoint((c[0] + c[2]) * 0.5f);
        return new Vector2(s.X, s.Y);
    }

    static Widget Named(string name) =>
        SceneObject.FindObjectsOfType<Widget>().First(w => w.SceneObject.Name == name && w.SceneObject.ActiveInHierarchy);

    [Fact]
    public void From_a_new_game_the_mouse_opens_the_build_menu_previews_the_first_house_places_it_and_pays_for_it()
    {
        using var rig = new GameRig();
        rig.StepUntilIsland(Island.MainIsland);
        FiniteStateMachine fsm = PopupManager.Instance!.Fsm!;

        // Into the island from the world map.
        WorldMapIslandButton home = rig.Map.FindButtonForIsland(Island.MainIsland)!;
        Vector3 button = rig.Map.worldMapCamera!.WorldToScreenPoint(home.islandButton!.Transform.Position);
        Tap(rig, new Vector2(button.X, button.Y));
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
        Assert.True(shop.FirstLockedIndex > 0 && shop.FirstLockedIndex < shop.NumberOfItems);
        rig.Run.Step(5);
        ShopItem entry = SceneObject.FindObjectsOfType<ShopItem>().First(e => ReferenceEquals(e.Item, first) && e.SceneObject.ActiveInHierarchy);

        // Its preview in the building popup, then its build button.
        Tap(rig, OnScreen(entry.GetComponent<Widget>()!));
        rig.Run.StepUntil(() => fsm.CurrentState is BuildingPopupState, 30);
        var popup = (BuildingPopupState)fsm.CurrentState!;
        Assert.Equal(DUNEnums.BuildingPopupContent.Preview, popup.Content);
        Assert.Same(first, popup.Building);
        rig.Run.Step(20);
        DUNGameState state = DUNGameState.Instance!;
        decimal cash = state.Balance.GetValue(DUNGameState.CashCurrency);
        decimal price = first.PurchasePrice.GetValue(DUNGameState.CashCurrency);
        Tap(rig, OnScreen(Named("buy button")));
        rig.Run.StepUntil(() => fsm.CurrentState is HUDConfirmState, 60);
        Builder builder = IsometricIsland.Current!.builder!;
        Assert.True(builder.IsBuilding);
        Assert.Equal(cash, state.Balance.GetValue(DUNGameState.CashCurrency));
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
}
