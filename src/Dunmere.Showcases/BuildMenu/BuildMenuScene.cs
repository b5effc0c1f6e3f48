using System.Numerics;
using Stage;
using VARNEEngine;

namespace DUN;

/// <summary>
/// The real game (the game scene with its islands manager and the main island) opened straight onto
/// one screen of the build menu: the shop on the houses, on a list of one house or on the cranes, a house's preview in the building
/// popup, the land popup of a buy sign, or a house placed and going up. "BuildMenu.Shop.German" and its
/// kin show the same in a language.
/// </summary>
public sealed class BuildMenuScene(string view, string? language = null) : GameScreenScene(SceneName, view, language)
{
    public const string SceneName = "BuildMenu";

    public static readonly string[] Views = ["Shop", "Single", "Cranes", "Preview", "Land", "Placed"];

    protected override void OpenScreen()
    {
        switch (View)
        {
            case "Shop":
                AddStep("the build button", () => Fsm.GetState<HUDState>()!.OpenShopPopup(DUNEnums.ShopType.shop_residential));
                AddUntilStep("the shop shows the houses", () => Shop?.LastShopType == DUNEnums.ShopType.shop_residential, 60);
                break;
            case "Single":
                AddStep("a list of one house", () => PopupManager.Instance!.OpenShopWithBuildings("shop_residential", [global::Dunmere.Current!.residentialTemplates[0].Name]));
                AddUntilStep("the shop shows it", () => Shop?.LastShopType == DUNEnums.ShopType.custom_list, 60);
                break;
            case "Cranes":
                AddStep("the build button", () => Fsm.GetState<HUDState>()!.OpenShopPopup(DUNEnums.ShopType.shop_cranes));
                AddUntilStep("the shop shows the cranes", () => Shop?.LastShopType == DUNEnums.ShopType.shop_cranes, 60);
                break;
            case "Preview":
                AddStep("the build button", () => Fsm.GetState<HUDState>()!.OpenShopPopup(DUNEnums.ShopType.shop_residential));
                AddUntilStep("the shop shows the houses", () => Shop?.LastShopType == DUNEnums.ShopType.shop_residential, 60);
                AddWaitStep("let it come in", 15);
                AddStep("pick the first house", () => Shop!.OnItemClicked(Shop.SourceItems[0]));
                AddUntilStep("its preview", () => Fsm.CurrentState is BuildingPopupState, 30);
                break;
            case "Land":
                AddWaitStep("let the signs go up", 5);
                AddStep("tap a buy sign", () => global::Dunmere.Current!.expansions!.UnlockableBlocks.First().OnBuySignClick(null!));
                AddUntilStep("the land popup", () => Fsm.CurrentState is BuyExpansionPopupState, 30);
                break;
            default:
                AddStep("place the first house", PlaceHouse);
                AddUntilStep("back on the HUD", () => Fsm.CurrentState is HUDState, 30);
                break;
        }
    }

    static void PlaceHouse()
    {
        global::Dunmere island = global::Dunmere.Current!;
        island.StartBuilding(island.residentialTemplates[0], false);
        Builder builder = island.isometricIsland!.builder!;
        GridIndex at = builder.CurrentTile!.Index;
        Fsm.GetState<HUDConfirmState>()!.OKClicked();
        IsometricGrid grid = island.isometricIsland.grid!;
        Camera camera = island.isometricIsland.islandCamera!;
        Vector2 origin = grid[at].origin;
        Vector3 g = grid.Transform.Position;
        camera.OrthographicSize = 420f;
        camera.Transform.Position = new Vector3(g.X + origin.X, g.Y + origin.Y, camera.Transform.Position.Z);
    }
}
