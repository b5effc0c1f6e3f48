/*
 * Follows a new game's way off the main island through its unlock buildings. The first test
 * compares each building's tile, ground and surroundings with SpecialPlaces, then saves and has a
 * fresh process list the tiles again. The second takes the Mediterranean pier from refused to
 * activated, then travels to that island and back through the world map. Objects of an island last
 * only as long as its scene, so the grid is looked up again after the return.
 */
using CollectionScopes;
using DunmereTests.Persistence;
using Stage;
using VARNEEngine;

namespace DunmereTests.Shell.Islands;

/// <summary>The way off the main island of a new game: its unlock buildings at their places, and the first one opened and sailed.</summary>
[LongRun(25)]
public sealed class RealIslandTravelTests
{
    [Fact]
    public void A_new_main_island_has_each_unlock_building_at_its_place_by_the_coast_and_a_fresh_process_finds_each_once()
    {
        using var rig = new GameRig();
        rig.StepUntilIsland(Island.MainIsland);
        rig.Run.Step(3);
        global::Dunmere island = global::Dunmere.Current!;
        IsometricGrid grid = island.isometricIsland!.grid!;
        Assert.Equal(8, island.Unlock.Length);
        foreach (DUNUnlockBuilding template in island.Unlock)
        {
            // The name is the key throughout: it finds the place, must match the tile standing
            // there, and finds the line printed by the fresh process.
            string name = template.SceneObject.Name;
            SpecialPlaces.Place place = SpecialPlaces.All[name];
            GridTile standing = grid.tiles[new GridIndex(place.U, place.V)];
            Assert.Equal(name, standing.SceneObject.Name);
            // Standing ready for its activation: no construction, no crane taken.
            Assert.Equal(DUNEnums.BuildingState.Normal, standing.GetComponent<DUNUnlockBuilding>()!.state);
            Assert.False(standing.GetComponent<DUNUnlockBuilding>()!.Activated);
            // A footprint runs from its anchor towards lower u and v: a building of 3 by 2
            // anchored at 10,20 covers u 8 to 10 and v 19 to 20.
            for (int v = place.V; v > place.V - standing.Size.v; v--)
            {
                for (int u = place.U; u > place.U - standing.Size.u; u--)
                    Assert.Equal(template.tile!.requiredGridType, grid[u, v].type);
            }
            // By the coast: sea or beach within two cells of its footprint.
            bool coast = false;
            // Widens the footprint by two cells on every side: for the same 3 by 2 building at
            // 10,20 that is u 6 to 12 and v 17 to 22.
            for (int v = place.V - standing.Size.v - 1; v <= place.V + 2; v++)
            {
                // The bounds are tested first, since the widened area may reach past the edge of
                // the grid.
                for (int u = place.U - standing.Size.u - 1; u <= place.U + 2; u++)
                    coast |= grid.IsWithinBounds(u, v) && grid[u, v].type is 0 or (int)DUNEnums.ElementType.Beach or (int)DUNEnums.ElementType.Water;
            }
            Assert.True(coast, name + " stands inland");
        }

        Assert.Empty(DUNBuilderManager.Instance!.BuildList);

        // The fresh process is given only the storage folder, so the state has to be saved before
        // it opens the island.
        VARNE.Storage.Storage.SaveAll();
        string[] reopened = FreshProcess.OpenIsland(rig.Storage.Root, "MainIsland");
        foreach (DUNUnlockBuilding template in island.Unlock)
        {
            SpecialPlaces.Place place = SpecialPlaces.All[template.SceneObject.Name];
            // Single fails both when the building is gone and when it was put down twice.
            Assert.Single(reopened, l => l == $"tile={template.SceneObject.Name} {place.U},{place.V} Normal");
        }
        Assert.Empty(rig.Errors);
    }

    /// <summary>
    /// The pier's refusals come in a fixed order, land before road, and each is cleared by the step
    /// that follows it.
    /// </summary>
    [Fact]
    public void At_level_ten_the_pier_opens_the_mediterranean_once_its_block_is_bought_and_the_player_sails_there_and_back()
    {
        using var rig = GameRig.OnMainIsland();
        rig.RiseTo(10);
        DUNGameState state = DUNGameState.Instance!;
        // Has to cover the activation, which is paid in cash further down.
        state.GiveCurrencies(new Currencies(DUNGameState.CashCurrency, 5_000_000m));
        global::Dunmere island = global::Dunmere.Current!;
        SpecialPlaces.Place place = SpecialPlaces.All["unlock_mediterranean"];
        DUNUnlockBuilding pier = island.isometricIsland!.grid!.tiles[new GridIndex(place.U, place.V)].GetComponent<DUNUnlockBuilding>()!;
        Assert.False(pier.CanUpgrade);
        Assert.Equal(Localization.GetText("buy_expansion_first"), pier.ReasonWhyCantUpgrade(out _));

        // East from the land a new game owns to the block the pier stands on.
        foreach ((int u, int v) in new[] { (6, 5), (7, 5), (8, 5) })
            rig.BuyBlock(u, v);
        Assert.Equal(Localization.GetText("building_needs_road"), pier.ReasonWhyCantUpgrade(out _));
        // A road along its landward side.
        island.StartBuildingRoad(island.roads[0]);
        // Three road cells are laid one by one, and the road is then confirmed through the HUD.
        // The cast throws if the HUD is not in its confirm state.
        for (int v = place.V - 2; v <= place.V; v++)
            island.TryUpdateRoad(new GridIndex(place.U - 3, v));
        ((HUDConfirmState)PopupManager.Instance!.Fsm!.CurrentState!).OKClicked();
        rig.Run.Step(2);
        Assert.True(pier.CanUpgrade, pier.ReasonWhyCantUpgrade(out _));
        // Kept from before the start, because the activation is paid when it starts and not when
        // it finishes.
        decimal cash = state.Balance.GetValue(DUNGameState.CashCurrency);
        Assert.True(pier.StartUpgrade());
        Assert.Equal(cash - pier.activationCost.GetValue(DUNGameState.CashCurrency), state.Balance.GetValue(DUNGameState.CashCurrency));
        // Paying is not enough: the island stays locked until the upgrade finishes.
        Assert.False(state.IsIslandUnlocked(Island.Mediterranean));
        pier.FinishUpgrade();
        rig.Run.Step(2);
        Assert.True(pier.Activated);
        Assert.True(state.IsIslandUnlocked(Island.Mediterranean));

        rig.DismissPopups();
        rig.Map.ShowWorldMap(Island.MainIsland, animated: false);
        rig.Run.Step(2);
        rig.Map.LoadIsland(Island.Mediterranean);
        rig.StepUntilIsland(Island.Mediterranean);
        rig.Run.Step(3);
        Assert.Equal(Island.Mediterranean, global::Dunmere.Current!.island);
        rig.Map.ShowWorldMap(Island.Mediterranean, animated: false);
        rig.Run.Step(2);
        rig.Map.LoadIsland(Island.MainIsland);
        rig.StepUntilIsland(Island.MainIsland);
        rig.Run.Step(3);
        // The main island was loaded anew, so the pier is fetched from the new grid; the variable
        // above still refers to the earlier scene's object.
        SceneObject back = global::Dunmere.Current!.isometricIsland!.grid!.tiles[new GridIndex(place.U, place.V)].SceneObject;
        Assert.True(back.GetComponent<DUNUnlockBuilding>()!.Activated);
        Assert.Empty(rig.Errors);
    }
}
