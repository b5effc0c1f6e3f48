/*
 * Opens another island when its first level completes, and adds transport to its own island with
 * each completed level. CanUpgrade holds this back while the land at the unlock spot is locked or
 * a required road is missing. After loading, the building is matched with the game state: if the
 * island is already open, the land at the spot is unlocked, and a building that is still inactive
 * is upgraded. SpawnVehicle hands the vehicle to the nearest manager at or above the building,
 * after loading as well as after an upgrade.
 */
using System.Numerics;
using ROVA;
using Stage;
using VARNEEngine;

/// <summary>
/// The building that opens another island: activating it unlocks the island and its connection on the
/// world map, adds transport to its own island, unlocks the land under the spot it points at and sends its
/// vehicle along its path.
/// </summary>
public class DUNUnlockBuilding : DUNBuilding
{
    public const int TransportPerLevel = 50;

    /// <summary>What the unlock-vehicle manager needs to send the building's vehicle on its way.</summary>
    public readonly record struct SVehicleSpawnInfo(
        SceneObject? vehicleTemplate, DUNUnlockBuilding unlockBuilding, GridPoint[] path, float[] flyingHeight, Direction idleDirection);

    public Island unlocksIsland = Island.None;
    public int unlockTileOffsetU;
    public int unlockTileOffsetV;
    public SceneObject? VehicleTemplate;
    public Vector2[] VehiclePath = [];
    public float[] FlyingHeight = [];
    public Direction IdleDirection;
    DUNExpansions? expansions;

    /// <summary>
    /// Searched among the parents first and then in the scene. The result is kept, but a failed
    /// search is repeated on the next use.
    /// </summary>
    DUNExpansions? Expansions => expansions ??= SceneObject.GetComponentInParent<DUNExpansions>() ?? DUNExpansions.OfScene(SceneObject);

    public GridIndex UnlockTileIndex
    {
        get
        {
            // Without a tile the offsets count from (0, 0). A building at (10, 4) with offsets -3
            // and 2 points at (7, 6).
            GridIndex at = tile?.Index ?? new GridIndex(0, 0);
            return new GridIndex(at.u + unlockTileOffsetU, at.v + unlockTileOffsetV);
        }
    }

    /// <summary>
    /// A spot that belongs to no block is not locked, and neither is one without expansions to ask.
    /// </summary>
    bool UnlockSpotLocked => Expansions?.GetBlockForIndex(UnlockTileIndex) is { Unlocked: false };

    public override bool CanUpgrade => !UnlockSpotLocked && !(checkForRoad && !HasRoad) && base.CanUpgrade;

    public override string? ReasonWhyCantUpgrade(out string title)
    {
        // Tests the same two conditions as CanUpgrade, so keep them in step. Land comes before
        // road: a player who lacks both is told about the land first.
        string? reason = UnlockSpotLocked ? "buy_expansion_first" : checkForRoad && !HasRoad ? "building_needs_road" : null;
        if (reason == null)
            return base.ReasonWhyCantUpgrade(out title);
        title = Localization.GetText(Activated ? "steps_to_complete_to_be_able_to_upgrade_this_building" : "steps_to_complete_to_activate_this_building");
        return Localization.GetText(reason);
    }

    public override bool InfoRequiresFrequentRefresh => IsUpgrading && base.InfoRequiresFrequentRefresh;

    public override bool CanSpeedup => IsUpgrading && base.CanSpeedup;

    public override string InfoText()
    {
        if (IsUpgrading)
            return base.InfoText();
        return string.Format(Localization.GetText(Activated ? "you_can_go_to" : "unlocks_island"), unlocksIsland.GetDisplayName());
    }

    public override List<DUNEnums.BuildingProperty> ShownProperties
    {
        get
        {
            // Adds to a copy, so the list returned by the base property stays unchanged.
            List<DUNEnums.BuildingProperty> list = [.. base.ShownProperties];
            if (!IsUpgrading)
                list.Add(DUNEnums.BuildingProperty.Text);
            return list;
        }
    }

    /// <summary>An unlock building never looks grey, even while it waits for its activation.</summary>
    public override bool UseGreyShader => false;

    public override void OnDeserialized()
    {
        base.OnDeserialized();
        if (!this)
            return;
        bool islandUnlocked = DUNGameState.InstanceIfAvailable?.IsIslandUnlocked(unlocksIsland) ?? false;
        bool anyBlock = false;
        // Runs on load for active buildings too, so land at the spot that is still locked is
        // opened once the island is.
        if (islandUnlocked)
            anyBlock = UnlockBlocksAtSpot();
        if (Activated)
        {
            SpawnVehicle();
            return;
        }
        if (!islandUnlocked)
            return;
        if (!anyBlock)
            Log.Error(string.Format("{1}: no blocks close to {0}! (key is {2})", UnlockTileIndex, SceneObject.Name, StorageKey));
        // The island was opened before (on another device, or before a reinstall): no payment again.
        PerformUpgrade();
        SpawnVehicle();
        IsometricIsland? isle = IsometricIsland.GetParent(this);
        if (isle != null && !isle.HasCenteredViewOnce)
            isle.CenterCameraOnBuilding(this);
    }

    // Every block under a footprint of the building's size placed at the unlock spot; true when any exists.
    bool UnlockBlocksAtSpot()
    {
        DUNExpansions? blocks = Expansions;
        if (blocks == null || tile == null)
            return false;
        bool found = false;
        GridIndex spot = UnlockTileIndex;
        GridSize size = tile.Size;
        // The spot is the highest corner and the footprint runs towards lower indices: spot (7, 6)
        // with size 2 by 3 covers u 7 and 6 and v 6, 5 and 4.
        for (int u = spot.u; u > spot.u - size.u; u--)
        {
            for (int v = spot.v; v > spot.v - size.v; v--)
            {
                DUNExpansions.ExpansionBlock? block = blocks.GetBlockForIndex(new GridIndex(u, v));
                if (block == null)
                    continue;
                // Set before the lock check, so land that was unlocked earlier also gives true and
                // the caller logs no error.
                found = true;
                if (!block.Unlocked)
                {
                    // The land is opened at a price of zero, with CanUnlock set beforehand.
                    block.CanUnlock = true;
                    block.Unlock(Currencies.Zero);
                }
            }
        }
        return found;
    }

    public override void OnUpgradeCompleted(double time)
    {
        base.OnUpgradeCompleted(time);
        // The island and its connection open at level 1 alone, while the transport below is added
        // at each completed level, so three levels bring 150.
        if (currentLevel == 1 && DUNGameState.InstanceIfAvailable is { } game)
        {
            game.SetIslandUnlocked(unlocksIsland);
            game.SetConnectionUnlocked(island, unlocksIsland);
        }
        IslandState?.AddTransport(TransportPerLevel);
        SpawnVehicle();
    }

    public void SpawnVehicle()
    {
        // A building without a template simply has no vehicle; this is not logged as an error.
        if (VehicleTemplate == null)
            return;
        DUNUnlockBuildingVehicleManager? manager = null;
        // Starts at the building's own object and climbs, so the nearest manager wins.
        for (Transform? at = Transform; at != null && manager == null; at = at.Parent)
            manager = at.SceneObject.GetComponent<DUNUnlockBuildingVehicleManager>();
        if (manager == null)
        {
            Log.Error("Can't find DUNUnlockBuildingVehicleManager in parent. I need it to spawn my vehicle.");
            return;
        }
        var origin = new GridPoint(gridPositionU, gridPositionV);
        // VehiclePath is relative to the building: the point (2, 0) for a building at (10, 4)
        // becomes (12, 4).
        GridPoint[] path = VehiclePath.Select(p => new GridPoint(p.X, p.Y) + origin).ToArray();
        manager.SpawnVehicleAt(new SVehicleSpawnInfo(VehicleTemplate, this, path, FlyingHeight, IdleDirection));
    }
}
