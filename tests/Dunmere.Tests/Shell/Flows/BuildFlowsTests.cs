/*
 * Follows the build flows from preview to outcome: placing, moving, instant building, hiring a
 * crane, running short of money, demolishing and dragging roads. A test places a preview through
 * FlowRig, confirms it with FinishRegular or FinishInstant, and judges the result by balances,
 * grid tiles and building states. When cranes are short the purchase waits as an offer on the
 * popup manager, which the test accepts or cancels itself. The last test needs no island and
 * checks only which hint key a tile's ground gives.
 */
using CollectionScopes;
using DUN;
using Stage;
using VARNEEngine;

namespace DunmereTests.Shell.Flows;

[LongRun(55)]
public class BuildFlowsTests
{
    static readonly GridIndex At = BuildFlowScene.Target;
    /// <summary>
    /// Three cells away on both axes, so houses at the two cells can stand together. Static fields
    /// are initialized in textual order, so At has to stay declared above this one.
    /// </summary>
    static readonly GridIndex Beside = new(At.u - 3, At.v + 3);

    [Fact]
    public void OK_on_a_place_taken_keeps_the_bar_and_takes_nothing()
    {
        using var rig = new FlowRig();
        rig.Built(BuildFlowScene.House, At);
        // Read after Built, which hands out cash and pays for the first house.
        decimal cash = rig.Balance(DUNGameState.CashCurrency);

        rig.Place(BuildFlowScene.House, At);

        // A refused place returns false and leaves the builder and the confirm bar active, so the
        // preview can still be moved elsewhere.
        Assert.False(rig.Controller.FinishRegular());
        Assert.IsType<HUDConfirmState>(rig.Fsm.CurrentState);
        Assert.Equal(cash, rig.Balance(DUNGameState.CashCurrency));
        Assert.True(rig.Builder.IsBuilding);
    }

    [Fact]
    public void Moving_costs_nothing_and_asks_for_no_crane_even_with_every_crane_busy()
    {
        using var rig = new FlowRig();
        DUNBuilding house = rig.Built(BuildFlowScene.House, At);
        rig.BusyCranes();
        // Taken after BusyCranes, which also gives and spends cash; from here on the balance must
        // not change.
        decimal cash = rig.Balance(DUNGameState.CashCurrency);

        rig.Controller.StartMoving(house.SceneObject);
        var to = new GridIndex(At.u - 3, At.v);
        rig.Builder.UpdateBuild(to);
        // The same OK call ends a move as well as a purchase.
        Assert.True(rig.Controller.FinishRegular());

        Assert.Equal(cash, rig.Balance(DUNGameState.CashCurrency));
        Assert.Empty(rig.Popups.PendingParallelBuildsOffers);
        // The very same tile has to stand at the new cell: the house is moved, not built again.
        Assert.Same(house.tile, rig.Grid.tiles[to]);
        Assert.Equal(DUNEnums.BuildingState.Normal, house.state);
    }

    [Fact]
    public void With_every_crane_busy_a_decoration_builds_but_a_house_waits_for_the_crane_offer()
    {
        using var rig = new FlowRig();
        rig.BusyCranes();

        rig.Place(BuildFlowScene.Decoration, new GridIndex(At.u - 3, At.v));
        Assert.True(rig.Controller.FinishRegular());
        Assert.Empty(rig.Popups.PendingParallelBuildsOffers);
        Assert.NotNull(rig.Grid.tiles[new GridIndex(At.u - 3, At.v)].GetComponent<DUNDecoration>());

        rig.Place(BuildFlowScene.House, Beside);
        // True here does not mean built. The purchase is held behind the crane offer, and the
        // builder stays busy with the preview until the offer is answered.
        Assert.True(rig.Controller.FinishRegular());
        PopupManager.ParallelBuildsOffer offer = Assert.Single(rig.Popups.PendingParallelBuildsOffers);
        Assert.Equal(1m, offer.ExtraCost.GetValue(DUNGameState.GoldCurrency));
        Assert.True(rig.Builder.IsBuilding);
    }

    [Fact]
    public void Hiring_the_crane_pays_the_price_and_one_gold_and_counts_it_as_crane_hire()
    {
        using var rig = new FlowRig();
        rig.Give(DUNGameState.CashCurrency, 100000m);
        rig.Give(DUNGameState.GoldCurrency, 10m);
        rig.BusyCranes();
        int cranes = rig.Cranes.MaxBuildCount;
        // All starting values are read after BusyCranes, so the houses it pays for do not enter
        // the differences below.
        decimal cash = rig.Balance(DUNGameState.CashCurrency), gold = rig.Balance(DUNGameState.GoldCurrency);
        decimal price = rig.Template(BuildFlowScene.House).GetComponent<DUNBuilding>()!.PurchasePrice.GetValue(DUNGameState.CashCurrency);
        int hireBefore = DUNGameStats.Instance!.GoldSpent_CraneHire;

        rig.Place(BuildFlowScene.House, Beside);
        rig.Controller.FinishRegular();
        // Accepting carries on with the held purchase: the house price goes in cash, the hire in
        // gold, and construction starts.
        rig.Popups.PendingParallelBuildsOffers[0].Accept();
        rig.Step(2);

        Assert.Equal(cash - price, rig.Balance(DUNGameState.CashCurrency));
        Assert.Equal(gold - 1m, rig.Balance(DUNGameState.GoldCurrency));
        // The hire raises the crane limit itself by one, which makes room for this house while the
        // others are still going up.
        Assert.Equal(cranes + 1, rig.Cranes.MaxBuildCount);
        Assert.Equal(DUNEnums.BuildingState.Constructing, rig.Grid.tiles[Beside].GetComponent<DUNBuilding>()!.state);
        Assert.Equal(hireBefore + 1, DUNGameStats.Instance!.GoldSpent_CraneHire);
    }

    [Fact]
    public void Declining_the_crane_takes_the_preview_away_and_nothing_else()
    {
        using var rig = new FlowRig();
        rig.BusyCranes();
        decimal cash = rig.Balance(DUNGameState.CashCurrency);

        rig.Place(BuildFlowScene.House, Beside);
        rig.Controller.FinishRegular();
        rig.Popups.PendingParallelBuildsOffers[0].Cancel!();
        rig.Step();

        Assert.False(rig.Builder.IsBuilding);
        // The cell must have no entry at all, so a preview left behind in the grid would fail
        // here.
        Assert.False(rig.Grid.tiles.ContainsKey(Beside));
        Assert.Equal(cash, rig.Balance(DUNGameState.CashCurrency));
    }

    [Fact]
    public void An_instant_build_finishes_at_once_also_when_its_payment_waited_on_the_crane_offer()
    {
        using var rig = new FlowRig();
        rig.Give(DUNGameState.CashCurrency, 100000m);
        rig.Give(DUNGameState.GoldCurrency, 1000m);

        // Instant building is asked for when placing and again by confirming with FinishInstant.
        rig.Place(BuildFlowScene.House, At, instant: true);
        Assert.True(rig.Controller.FinishInstant());
        rig.Step(2);
        Assert.Equal(DUNEnums.BuildingState.Normal, rig.Grid.tiles[At].GetComponent<DUNBuilding>()!.state);

        rig.BusyCranes();
        var third = new GridIndex(At.u - 3, At.v);
        rig.Place(BuildFlowScene.House, third, instant: true);
        rig.Controller.FinishInstant();
        // The held purchase has to remember that it was instant: after accepting, the house is
        // Normal, not Constructing as after a regular build.
        rig.Popups.PendingParallelBuildsOffers[0].Accept();
        rig.Step(2);

        Assert.Equal(DUNEnums.BuildingState.Normal, rig.Grid.tiles[third].GetComponent<DUNBuilding>()!.state);
    }

    [Fact]
    public void Money_short_asks_for_more_and_takes_nothing()
    {
        using var rig = new FlowRig();
        decimal cash = rig.Balance(DUNGameState.CashCurrency);
        // Replaces the whole balance, so 10 cash is all there is, less than the house costs.
        rig.State.Balance = new Currencies(DUNGameState.CashCurrency, 10m);

        rig.Place(BuildFlowScene.House, At);
        rig.Controller.FinishRegular();

        Assert.Equal(10m, rig.Balance(DUNGameState.CashCurrency));
        // The cell may be empty or still hold the preview; only a tile that counts as created is
        // wrong.
        Assert.False(rig.Grid.tiles.TryGetValue(At, out GridTile? t) && t.CurrentStatus == DUNEnums.Status.Created);
        _ = cash;
        // Back on the HUD the game's you-need-more popup offers the missing cash; closing it refuses the
        // purchase, and the preview goes instead of waiting for good.
        rig.Fsm.SwitchState<HUDState>();
        rig.Step(3);
        MoreCashGoldPopupState offer = Assert.IsType<MoreCashGoldPopupState>(rig.Fsm.CurrentState);
        offer.ClosePopup();
        // Thirty frames, one second on the rig's clock, give the refusal time to clear the
        // preview.
        rig.Step(30);
        Assert.False(rig.Builder.IsBuilding);
        Assert.False(rig.Grid.tiles.TryGetValue(At, out GridTile? left) && left.CurrentStatus == DUNEnums.Status.Preview);
        Assert.Equal(10m, rig.Balance(DUNGameState.CashCurrency));
    }

    [Fact]
    public void The_bulldozer_demolishes_what_was_selected_in_turn_and_cancel_clears_the_selection()
    {
        using var rig = new FlowRig();
        DUNBuilding first = rig.Built(BuildFlowScene.House, At);
        DUNBuilding second = rig.Built(BuildFlowScene.House, Beside);

        rig.Controller.StartDestroying();
        // The first round selects and cancels, which must leave the building as it was; the second
        // selects the same building again.
        rig.Destroyer.ClickedBuilding(first);
        Assert.True(rig.Controller.CancelBuilding());
        Assert.False(rig.Destroyer.IsSelecting);
        Assert.Equal(DUNEnums.BuildingState.Normal, first.state);

        rig.Controller.StartDestroying();
        rig.Destroyer.ClickedBuilding(first);
        rig.Destroyer.ClickedBuilding(second);
        Assert.True(rig.Controller.FinishRegular());
        rig.Step();

        // Demolition goes one at a time in the order of selection: the first is in progress while
        // the second waits in the queue with a state of its own.
        Assert.Same(first, rig.Destroyer.CurrentlyDestroying);
        Assert.Equal([second], rig.Destroyer.DestroyQueue);
        Assert.Equal(DUNEnums.BuildingState.WaitingForDemolishing, second.state);
    }

    [Fact]
    public void A_road_dragged_across_a_river_gets_a_bridge_on_OK_and_cancel_puts_the_river_back()
    {
        using var rig = new FlowRig();
        SceneObject river = rig.Controller.SceneObject.GetComponentInChildren<SceneObjectManager>(includeInactive: true)!.GetTemplateWithName(RoadTemplates.River)!;
        // The river runs along u = 36 from v = 40 to 46. The road is dragged along v = 43 from u =
        // 34 to 38, so they meet only at (36, 43).
        for (int v = 40; v <= 46; v++)
            rig.Builder.BuildAt(river, new GridIndex(36, v), false, true);
        GridIndex crossing = new(36, 43);
        Assert.NotNull(rig.Grid.tiles[crossing].GetComponent<ROVA.Road>());

        rig.Controller.StartBuildingRoad(rig.Controller.roads[0]);
        for (int u = 34; u <= 38; u++)
            rig.Builder.UpdateRoad(new GridIndex(u, 43));
        Assert.True(rig.Controller.CancelBuilding());
        // Cancelling must undo both effects of the drag: the crossing is river again, and cell
        // (34, 43), which was empty before, has no tile.
        Assert.Equal(RoadTemplates.River, rig.Grid.tiles[crossing].SceneObject.Name);
        Assert.False(rig.Grid.tiles.ContainsKey(new GridIndex(34, 43)));

        // The same drag over the restored river, this time confirmed, so it also shows that the
        // cancel left the builder usable.
        rig.Controller.StartBuildingRoad(rig.Controller.roads[0]);
        for (int u = 34; u <= 38; u++)
            rig.Builder.UpdateRoad(new GridIndex(u, 43));
        Assert.True(rig.Controller.FinishRegular());
        rig.Step();

        Assert.False(rig.Builder.IsBuildingRoad);
        Assert.Equal(RoadTemplates.RoadBridge, rig.Grid.tiles[crossing].SceneObject.Name);
        Assert.Equal(RoadTemplates.Road, rig.Grid.tiles[new GridIndex(34, 43)].SceneObject.Name);
    }

    /// <summary>
    /// Ground types 3 and 4 have hint keys of their own; for 2 the key passed in comes back
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(3, "building_tile_type_beach")]
    [InlineData(4, "building_tile_type_water")]
    [InlineData(2, "default")]
    public void The_hint_names_the_ground_a_building_needs(int ground, string expected)
    {
        using var run = new DunmereTests.Core.HeadlessRun();
        var o = new SceneObject("t");
        o.AddComponent<GridTile>().requiredGridType = ground;
        Assert.Equal(expected, global::Dunmere.GetHintKey("default", o));
        // An object without a GridTile has no ground to name and also gets the key passed in.
        Assert.Equal("default", global::Dunmere.GetHintKey("default", new SceneObject("none")));
    }
}
