/*
 * Checks the building catalogue against the templates that the loaded main island registers. One
 * test finds each template's sign and vehicle fields by reflection and copies what they name; the
 * other builds every entry that is not scenery, takes it through its upgrades and demolishes it.
 * Both walk BuildingCatalogue.Entries inside one game, so what an entry puts into the scene is
 * removed before the next. Most faults are gathered in a list and asserted after the loop, so that
 * one run names all of them.
 */
using System.Reflection;
using CollectionScopes;
using Stage;
using VARNEEngine;

namespace DunmereTests.Shell.Islands;

/// <summary>The templates of the whole catalogue as the game's own main island holds them.</summary>
[LongRun(35)]
public sealed class RealIslandTemplateTests
{
    // The signs a player taps: each must take the tap itself, not leave it to the building under it.
    static readonly string[] TappedFields = ["profitIconTemplate", "noEmployeesIconTemplate", "goldTemplate", "VideoIconTemplate"];

    /// <summary>Every field of a template that names another template, but the cache of the building's own.</summary>
    static IEnumerable<FieldInfo> TemplateFields(Type kind) =>
        kind.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType == typeof(SceneObject) && f.Name.EndsWith("Template", StringComparison.OrdinalIgnoreCase) && f.Name != "template");

    /// <summary>
    /// Reads the templates themselves without building anything: each field must name an object,
    /// that object must be copyable, and the tapped ones need a collider.
    /// </summary>
    [Fact]
    public void Every_template_of_the_catalogue_carries_every_sign_and_vehicle_its_kind_shows()
    {
        using var rig = new GameRig();
        rig.StepUntilIsland(Island.MainIsland);
        rig.Run.Step(2);
        SceneObjectManager registry = SceneObject.FindObjectOfType<SceneObjectManager>()!;
        IsometricIsland island = global::Dunmere.Current!.isometricIsland!;
        var missing = new List<string>();
        int highest = 0;
        foreach (CatalogueEntry entry in BuildingCatalogue.Entries)
        {
            SceneObject template = registry.GetTemplateWithName(entry.Name)!;
            Building building = template.GetComponent<Building>()!;
            // The highest level in the catalogue sets how many badges are needed: with a highest
            // level of 5, levels 0 to 5 take at least 6 icons.
            if (building is UpgradableBuilding upgradable)
                highest = Math.Max(highest, upgradable.maximumLevel);
            // The runtime type is asked, so fields that a derived building kind adds are covered
            // as well.
            foreach (FieldInfo field in TemplateFields(building.GetType()))
            {
                // An empty field is noted and passed over, since there is nothing to copy; the
                // list is asserted empty after the loop.
                if (field.GetValue(building) is not SceneObject sign)
                {
                    missing.Add(entry.Name + "." + field.Name);
                    continue;
                }
                SceneObject? copy = TemplateObjects.Copy(sign);
                Assert.True(copy != null, entry.Name + "." + field.Name + " cannot be copied");
                if (TappedFields.Contains(field.Name))
                    Assert.True(copy!.GetComponent<Collider2D>() != null, entry.Name + "." + field.Name + " cannot be tapped");
                if (field.Name == "profitIconTemplate")
                    Assert.NotNull(copy!.GetComponent<CashProfitIcon>());
                // The copy lives in the running scene, so it is removed before the next one is
                // made.
                SceneObject.Destroy(copy!);
            }
        }
        Assert.Empty(missing);
        // A badge for every level a building can have, from 0 to the highest.
        Assert.True(island.upgradeLevelIcons.Length > highest, "level badges " + island.upgradeLevelIcons.Length + " for levels up to " + highest);
        Assert.All(island.upgradeLevelIcons, Assert.NotNull);
    }

    /// <summary>
    /// Every building goes up on the same cell in turn, so each round must end with that cell free
    /// again. Construction, upgrades and demolition are finished by direct calls instead of waiting
    /// out their times.
    /// </summary>
    [Fact]
    public void Every_template_of_the_catalogue_goes_through_every_level_it_has_with_its_badge_and_nothing_logged()
    {
        using var rig = new GameRig();
        rig.StepUntilIsland(Island.MainIsland);
        rig.Run.Step(2);
        global::Dunmere controller = global::Dunmere.Current!;
        IsometricIsland island = controller.isometricIsland!;
        Builder builder = island.builder!;
        SceneObjectManager registry = SceneObject.FindObjectOfType<SceneObjectManager>()!;
        DUNGameState state = DUNGameState.Instance!;
        // The badges are switched on for the whole loop, and the finally block hides them again
        // even when an assertion throws.
        UpgradableBuilding.SetLevelIconsHidden(false, island.grid);
        var at = new GridIndex(43, 45);
        // A road along the front of every footprint up to 4 x 4: community and unlock buildings need one to upgrade.
        builder.BeginRoad(controller.roads[0]);
        // With the anchor at 43,45 the road covers u 39 to 44 at v 46. A footprint four cells wide
        // reaches from u 40 to 43, which leaves a road cell to spare at either end.
        for (int u = at.u - 4; u <= at.u + 1; u++)
            builder.UpdateRoad(new GridIndex(u, at.v + 1));
        builder.FinishRoad();
        rig.Run.Step();
        // The start's requests to the absent server end in warnings of their own, not the buildings'.
        rig.SettleRequests();
        // Taken only after the requests have settled, so that the check at the end skips
        // everything logged up to here.
        int logged = rig.Run.Log.Entries.Count;
        var faults = new List<string>();
        try
        {
            foreach (CatalogueEntry entry in BuildingCatalogue.Entries.Where(e => !e.IsScenery))
            {
                // Topped up for each entry, so that no upgrade is refused for want of cash.
                state.EarnCurrencies(new Currencies(DUNGameState.CashCurrency, 1_000_000_000m));
                SceneObject copy = TemplateObjects.Copy(registry.GetTemplateWithName(entry.Name)!)!;
                copy.Name = entry.Name;
                GridTile tile = copy.GetComponent<GridTile>()!;
                // Put down as the player's placement is: from a preview.
                tile.CurrentStatus = DUNEnums.Status.Preview;
                // A failed placement stops the test at once, because the steps below need a
                // standing building; later faults are only collected.
                Assert.True(builder.BuildAt(tile, at, false, true), entry.Name + " was not built");
                DUNBuilding building = copy.GetComponent<DUNBuilding>()!;
                building.FinishConstruction();
                rig.Run.Step(2);
                if (building.state != DUNEnums.BuildingState.Normal)
                    faults.Add(entry.Name + " is " + building.state + " after its construction");
                // An activatable building starts at level 0 and its activation is the first step,
                // so a maximum of 3 takes 3 steps. Another building that starts at level 1 with
                // the same maximum takes 2.
                int steps = building.activatable ? building.maximumLevel : building.maximumLevel - building.currentLevel;
                for (int step = 0; step < steps; step++)
                {
                    int before = building.currentLevel;
                    decimal cost = building.UpgradeCost.GetValue(DUNGameState.CashCurrency);
                    if (!(cost > 0m) || building.UpgradeTime <= 0)
                        faults.Add(entry.Name + " at level " + before + " costs " + cost + " and takes " + building.UpgradeTime + " s");
                    // Read before the upgrade starts, since starting it takes the cost; the
                    // balance must then have dropped by exactly that amount.
                    decimal cash = state.Balance.GetValue(DUNGameState.CashCurrency);
                    if (!building.StartUpgrade())
                    {
                        // Further steps would only repeat the same refusal, so the building goes
                        // on to its demolition.
                        faults.Add(entry.Name + " does not upgrade from level " + before);
                        break;
                    }
                    if (state.Balance.GetValue(DUNGameState.CashCurrency) != cash - cost)
                        faults.Add(entry.Name + " at level " + before + " did not cost " + cost);
                    building.FinishUpgrade();
                    rig.Run.Step(2);
                    if (building.currentLevel != before + 1 || building.IsUpgrading)
                        faults.Add(entry.Name + " stays at level " + building.currentLevel + " after upgrading from " + before);
                    // The badge shows the level as the building's texts count it: the activation is no level.
                    int shown = building.currentLevel - (building.activatable ? 1 : 0);
                    // An activatable building at level 1 must show upgradeLevelIcons[0], any other
                    // at level 1 upgradeLevelIcons[1]. The badge must be that very object, and a
                    // missing icon entry or template counts as the same fault.
                    if (GridTileIcon.Instance(building).iconInfos.GetValueOrDefault(UpgradableBuilding.LevelIconKey)?.Template is not { } badge
                        || !ReferenceEquals(badge, island.upgradeLevelIcons[shown]))
                        faults.Add(entry.Name + " shows no badge of level " + shown);
                }
                // Buildings with a maximum level of 0 have nothing to upgrade and are left out.
                if (building.maximumLevel > 0 && (building.currentLevel != building.maximumLevel || building.CanUpgrade))
                    faults.Add(entry.Name + " ends at level " + building.currentLevel + " of " + building.maximumLevel);
                // Down again as the bulldozer takes it, so that its routines end with it.
                island.destroyer!.DestroyBuilding(building);
                rig.Run.Step();
                building.FinishDemolishing();
                rig.Run.Step(3);
                // The next entry is built on this cell, so a leftover tile would also spoil its
                // placement.
                if (island.grid!.tiles.ContainsKey(at))
                    faults.Add(entry.Name + " still stands after its demolition");
            }
        }
        finally
        {
            UpgradableBuilding.SetLevelIconsHidden(true, island.grid);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // Only entries logged since the count was taken matter, and Distinct keeps a message
        // repeated by many buildings to one line.
        string[] noise = [.. rig.Run.Log.Entries.Skip(logged).Where(e => e.Type is LogType.Warning or LogType.Error or LogType.Exception).Select(e => e.Message).Distinct()];
        Assert.True(noise.Length == 0, string.Join("\n", noise));
    }
}
