using System.Numerics;
using Stage;
using VARNEEngine;

namespace DUN;

/// <summary>
/// The way off the main island as a player at level ten finds it: the land up to the pier bought at its
/// signs, a road laid to the pier, the pier activated at a tap, and the Mediterranean sailed to from the
/// world map and back.
/// </summary>
public sealed partial class PlayThroughScene
{
    const string Pier = "unlock_mediterranean";

    /// <summary>East from the land a new game owns to the block the pier stands on.</summary>
    static readonly (int U, int V)[] BlocksToThePier = [(6, 5), (7, 5), (8, 5)];

    /// <summary>South from the land a new game owns and east along it to the beach where the port fits.</summary>
    static readonly (int U, int V)[] BlocksToThePort = [(5, 6), (6, 6), (7, 6), (8, 6)];

    /// <summary>The level the pier asks for.</summary>
    public const int PierLevel = 10;

    /// <summary>
    /// Weeks of play in one step: the operator sends the player the experience up to the pier's level and
    /// the cash the land, the road and the pier cost, the next pull pays them, and the player reads each
    /// message and level-up that comes.
    /// </summary>
    void UpToThePier()
    {
        decimal cash = 0;
        int level = 0;
        AddOperator("the operator sends the levels up to the pier's and the cash for the way there", () =>
        {
            DUNGameState game = GamePlayer.Game!;
            (cash, level) = (game.Balance.GetValue(DUNGameState.CashCurrency), game.Level);
            // The levels' thresholds follow the town's income: a tenth more than they ask today is room enough.
            decimal xp = (game.GetXpForLevelsUp(PierLevel - game.Level) * 1.1m) + 1m;
            // Land gets dearer with each block bought: twice the dearest now is room enough.
            (int U, int V)[] blocks = [.. BlocksToThePier, .. BlocksToThePort];
            decimal land = blocks.Select(b => Block(b.U, b.V)?.Price.GetValue(DUNGameState.CashCurrency) ?? 0m).Max() * blocks.Length * 2m;
            decimal needed = decimal.Ceiling(land + PierActivationCash() + PortPrice() + 50_000m);
            return ["queue", DUNWebService.Instance!.UserKey, FormattableString.Invariant($"XP{decimal.Ceiling(xp)},C{needed}")];
        });
        AddStep("a quarter of an hour passes, to the next pull", () => GamePlayer.Clock!.Advance(UntilTheNextPull()));
        AddUntilStep("the delivery comes", () => GamePlayer.Game is { } game && (game.Level > level || game.Balance.GetValue(DUNGameState.CashCurrency) > cash), 60 * 30);
        AddTapsUntil("read and close what comes, the delivery's message and each level-up, until it is all paid", () => GamePlayer.PopupButton("green") ?? GamePlayer.PopupButton("close") ?? GamePlayer.PopupButton("collect"),
            () => GamePlayer.OnHud && GamePlayer.Game is { } game && game.Level >= PierLevel && game.Balance.GetValue(DUNGameState.CashCurrency) > cash, maxTaps: 40, settleFrames: 45);
    }

    static decimal PortPrice() =>
        DUNGameStats.InstanceIfAvailable?.AllBuildings.FirstOrDefault(b => b.SceneObject.Name == Port)?.initialPurchasePrice.GetValue(DUNGameState.CashCurrency) ?? 0m;

    static decimal PierActivationCash() => PierBuilding?.activationCost.GetValue(DUNGameState.CashCurrency) ?? 0m;

    void SailToTheMediterranean()
    {
        AddAssert("the player is at the pier's level", () => GamePlayer.Game!.Level >= PierLevel);
        foreach ((int u, int v) in BlocksToThePier)
            BuyBlock(u, v);
        LayTheRoadToThePier();
        BuildThePort();
        ActivateThePier();
        SailThereAndBack();
    }

    static bool OnTheWayToThePier(GridTile sign) => BlocksToThePier.Concat(BlocksToThePort).Any(b => Block(b.U, b.V)?.BuySign is { } on && ReferenceEquals(on, sign));

    static DUNExpansions.ExpansionBlock? Block(int u, int v) => SceneObject.FindObjectOfType<DUNExpansions>()?.GetBlock(u, v);

    /// <summary>The block's sign brought into view with the finger, tapped, and the land bought with cash.</summary>
    void BuyBlock(int u, int v)
    {
        decimal cash = 0;
        AddAssert($"the block {u},{v} is for sale", () => Block(u, v) is { CanUnlock: true, Unlocked: false, BuySign: not null });
        BringIntoView($"the sign of the block {u},{v}", () => Block(u, v)?.BuySign is { } sign ? sign.Index : null);
        AddStep("note the cash", () => cash = GamePlayer.Game!.Balance.GetValue(DUNGameState.CashCurrency));
        AddTap("tap its sign", () => Block(u, v)?.BuySign is { } sign ? GamePlayer.TapPointOn(sign) : null);
        AddUntilStep("the land's popup offers it", () => GamePlayer.Current is BuyExpansionPopupState);
        AddWaitSeconds("look at the price", PopupAnimation.Duration + 0.3);
        AddTap("buy it with cash", () => GamePlayer.PopupButton("cash"));
        AddUntilStep("the block is bought and paid for", () => Block(u, v) is { Unlocked: true } && GamePlayer.Game!.Balance.GetValue(DUNGameState.CashCurrency) < cash, 5 * 30);
        CloseWhatComes();
    }

    static GridTile? ThePier() =>
        GamePlayer.Grid is { } grid && SpecialPlaces.All.TryGetValue(Pier, out SpecialPlaces.Place place)
            ? grid.Tiles.FirstOrDefault(t => t != null && t.Index == new GridIndex(place.U, place.V) && t.GetComponent<DUNUnlockBuilding>() != null)
            : null;

    static DUNUnlockBuilding? PierBuilding => ThePier()?.GetComponent<DUNUnlockBuilding>();

    // The road runs along the pier's landward side, three cells inland of its front corner, the length of
    // the pier's block, so that the beach beside the pier has a road too.
    static GridIndex PierRoad(bool end) =>
        ThePier() is { } pier && SceneObject.FindObjectOfType<DUNExpansions>()?.GetBlockForIndex(pier.Index) is { } block
            ? new GridIndex(pier.Index.u - 3, end ? block.Origin.v + block.Size.v - 1 : block.Origin.v)
            : default;

    void LayTheRoadToThePier()
    {
        AddAssert("the pier asks for a road", () => PierBuilding?.ReasonWhyCantUpgrade(out _) == Localization.GetText("building_needs_road"));
        BringIntoView("the pier's landward side", () => ThePier()?.Index);
        AddTap("tap the road button", () => GamePlayer.HudButton(DUNTutorialButton.RoadButton));
        AddUntilStep("the road choice is open", () => GamePlayer.Current is RoadSelectionPopupState);
        AddWaitSeconds("let the choice come in", PopupAnimation.Duration);
        AddTap("pick the road", () => GamePlayer.PopupButton(RoadTemplates.Road));
        AddUntilStep("the confirm bar is up for a road", () => GamePlayer.Current is HUDConfirmState && GamePlayer.Builder?.IsBuildingRoad == true);
        AddDrag("drag a road along the pier", () => GamePlayer.CellScreenPoint(PierRoad(end: false)), () => GamePlayer.CellScreenPoint(PierRoad(end: true)), 30);
        AddTap("tap OK", GamePlayer.ConfirmOk);
        AddUntilStep("the road reaches the pier", () => GamePlayer.OnHud && PierBuilding is { CanUpgrade: true }, 5 * 30);
    }

    const string Port = "port";

    /// <summary>The land down to the south-east beach bought, and the fishing port from the build menu placed on it.</summary>
    void BuildThePort()
    {
        foreach ((int u, int v) in BlocksToThePort)
            BuyBlock(u, v);
        AddTap("tap the build button", () => GamePlayer.HudButton(DUNTutorialButton.ShopButton));
        AddUntilStep("the build menu is open", () => GamePlayer.Current is ShopItemsPopupState);
        AddWaitSeconds("let the menu come in", PopupAnimation.Duration + 0.3);
        AddTap("tap the shops tab", () => GamePlayer.PopupButton("tab " + DUNEnums.ShopType.shop_commercial));
        AddWaitStep("let the list lay out", 5);
        AddTap("pick the port", () => GamePlayer.ShopEntry(Port));
        AddUntilStep("its preview is open", () => GamePlayer.Current is BuildingPopupState { Content: DUNEnums.BuildingPopupContent.Preview });
        AddWaitSeconds("look at it", PopupAnimation.Duration + 0.3);
        AddTap("tap Build", () => GamePlayer.PopupButton("buy button"));
        Place(Port);
        AddUntilStep("the port goes up on the beach", () => GamePlayer.Placed<DUNPort>().Any(p => p.SceneObject.Name.StartsWith(Port, StringComparison.Ordinal)), 5 * 30);
    }

    void ActivateThePier()
    {
        decimal cash = 0;
        BringIntoView("the pier", () => ThePier()?.Index);
        AddTap("tap the pier", () => ThePier() is { } t ? GamePlayer.TapPointOn(t) : null);
        AddUntilStep("the activation's popup shows its price", () => GamePlayer.Current is BuildingPopupState { Content: DUNEnums.BuildingPopupContent.Activate });
        AddWaitSeconds("look at it", PopupAnimation.Duration + 0.3);
        AddStep("note the cash", () => cash = GamePlayer.Game!.Balance.GetValue(DUNGameState.CashCurrency));
        AddTap("tap Activate", () => GamePlayer.PopupButton("buy button"));
        AddUntilStep("the pier is being made ready, paid for", () =>
            PierBuilding is { IsUpgrading: true } pier && GamePlayer.Game!.Balance.GetValue(DUNGameState.CashCurrency) == cash - pier.activationCost.GetValue(DUNGameState.CashCurrency), 5 * 30);
        AddAssert("the Mediterranean is still locked", () => !GamePlayer.Game!.IsIslandUnlocked(Island.Mediterranean));
        AddStep("the player comes back when it is ready", () => GamePlayer.Clock!.Advance(TimeSpan.FromSeconds(PierBuilding!.UpgradeTime + 60)));
        AddUntilStep("the pier is active and the Mediterranean open", () => PierBuilding is { Activated: true, IsUpgrading: false } && GamePlayer.Game!.IsIslandUnlocked(Island.Mediterranean), 10 * 30);
        CloseWhatComes();
    }

    void SailThereAndBack()
    {
        AddTap("tap the world map button", () => GamePlayer.HudButtonNamed("world map"));
        AddUntilStep("the world map shows the Mediterranean", () => GamePlayer.MapButton(Island.Mediterranean) != null, 30 * 30);
        AddWaitSeconds("let the map settle", 1);
        AddTap("tap the Mediterranean", () => GamePlayer.MapButton(Island.Mediterranean));
        AddUntilStep("the Mediterranean opens under the HUD", () =>
            GamePlayer.Island != null && global::Dunmere.Current?.island == Island.Mediterranean && WorldMapController.InstanceIfAvailable is { IsWorldMapVisible: false, IsSwitching: false }, 60 * 30);
        // A first arrival may offer the island's sharp pictures: not now.
        AddWaitSeconds("look around", 2);
        AddTapsUntil("tap Later, if the extra content is offered", () => GamePlayer.ButtonReadingKey("download_manager_later"), () => GamePlayer.Current is not DownloadChoicePopupState);
        CloseWhatComes();
        AddTap("tap the world map button", () => GamePlayer.HudButtonNamed("world map"));
        AddUntilStep("the world map shows the main island", () => GamePlayer.MapButton(Island.MainIsland) != null, 30 * 30);
        OpenTheMainIsland();
        AddUntilStep("home again: the pier still stands active", () => global::Dunmere.Current?.island == Island.MainIsland && PierBuilding is { Activated: true }, 30 * 30);
        CloseWhatComes();
    }

    /// <summary>
    /// Drags the island with the finger, from near the middle of the view, until the cell stands well inside
    /// the screen, as a player brings a far corner of the island into view.
    /// </summary>
    void BringIntoView(string what, Func<GridIndex?> cell)
    {
        AddDragsUntil("drag " + what + " into view", () => Middle(), () =>
        {
            if (cell() is not { } index || GamePlayer.CellScreenPoint(index) is not { } at)
                return null;
            Vector2 middle = Middle(), way = middle - at;
            // A drag longer than the screen would start or end on the HUD.
            float most = Math.Min(Screen.Width, Screen.Height) * 0.3f;
            return middle + (way.Length() > most ? Vector2.Normalize(way) * most : way);
        }, () => cell() is { } index && GamePlayer.CellScreenPoint(index) is { } at && Vector2.Distance(at, Middle()) < Math.Min(Screen.Width, Screen.Height) * 0.2f, maxDrags: 30);
    }

    /// <summary>
    /// The player closes what the game brings up between steps, hours apart: a level-up, a message, the
    /// news of another game; and is back on the HUD.
    /// </summary>
    void CloseWhatComes()
    {
        AddWaitSeconds("let what comes come", PopupAnimation.Duration + 0.2);
        AddTapsUntil("close it", () => GamePlayer.PopupButton("close") ?? GamePlayer.PopupButton("green"), () => GamePlayer.OnHud, settleFrames: 20);
    }

    static Vector2 Middle() => new(Screen.Width * 0.5f, Screen.Height * 0.5f);
}
