using System.Collections;
using System.Globalization;
using Stage;
using VARNE.Scheduling;
using VARNE.Storage;
using VARNEEngine;

namespace DUN;

/// <summary>
/// Drives the building-life island: on a fresh island it places five houses (one with a long
/// construction), and once the short ones stand it shows the level badges, upgrades one and sends two
/// to the bulldozer. It logs every building's state each second and saves everything on quit.
/// </summary>
public sealed class BuildingLifeScript : Component
{
    public IsometricGrid? grid;
    public Builder? builder;
    public Destroyer? destroyer;
    public SpriteRenderer? bulldozerMark;

    protected override void OnStarted() => StartRoutine(Begin());

    IEnumerator Begin()
    {
        if (grid == null || builder == null || destroyer == null)
            yield break;
        // The grid reads its saved tiles when it starts, which may come after this component; an island
        // with nothing saved says nothing, so a frame later is enough either way.
        yield return null;
        bool fresh = grid.tiles.Count == 0;
        Log.Info(fresh ? "Building life: a fresh island" : "Building life: " + grid.tiles.Count + " buildings loaded from the save");
        if (fresh)
        {
            Place(2, 8, 60);
            Place(5, 8, 0);
            Place(8, 8, 0);
            Place(5, 5, 0);
            Place(8, 5, 0);
            StartRoutine(AfterConstruction());
        }
        else
        {
            UpgradableBuilding.SetLevelIconsHidden(false, grid);
        }
        StartRoutine(Report());
    }

    protected override void OnLateUpdate()
    {
        if (bulldozerMark != null && destroyer != null)
            bulldozerMark.Enabled = destroyer.isDestroying || destroyer.DestroyQueue.Count > 0;
    }

    protected override void OnApplicationQuit() => Storage.SaveAll();

    void Place(int u, int v, int constructionTime)
    {
        SceneObject? copy = Templates.Instantiate(BuildingLifeScene.HouseTemplate);
        if (copy == null || builder == null)
            return;
        var house = copy.GetComponent<HappinessBuilding>()!;
        if (constructionTime > 0)
            house.constructionTime = constructionTime;
        GridTile tile = copy.GetComponent<GridTile>()!;
        tile.CurrentStatus = DUNEnums.Status.Preview;
        if (!builder.BuildAt(tile, new GridIndex(u, v), false, false))
            Log.Warning("Building life: could not place a house at " + u + "," + v);
    }

    IEnumerator AfterConstruction()
    {
        yield return new WaitForSeconds(5f);
        if (grid == null || destroyer == null)
            yield break;
        UpgradableBuilding.SetLevelIconsHidden(false, grid);
        HappinessBuilding? At(int u, int v) =>
            grid.tiles.TryGetValue(new GridIndex(u, v), out GridTile? t) && t ? t.GetComponent<HappinessBuilding>() : null;
        At(8, 8)?.StartUpgrade();
        if (At(5, 5) is { } first)
            destroyer.DestroyBuilding(first);
        if (At(8, 5) is { } second)
            destroyer.DestroyBuilding(second);
    }

    IEnumerator Report()
    {
        while (true)
        {
            yield return new WaitForSeconds(1f);
            if (grid == null)
                yield break;
            var lines = new List<string>();
            foreach (GridTile tile in grid.Tiles)
            {
                if (tile == null || tile.GetComponent<HappinessBuilding>() is not { } b)
                    continue;
                string left = b.state switch
                {
                    DUNEnums.BuildingState.Constructing => ", " + b.ConstructionTimeLeft.ToString("0.0", CultureInfo.InvariantCulture) + " s to build",
                    DUNEnums.BuildingState.Demolishing => ", " + b.DemolishTimeLeft.ToString("0.0", CultureInfo.InvariantCulture) + " s to demolish",
                    _ => b.IsUpgrading ? ", upgrading, " + b.UpgradeTimeLeft.ToString("0.0", CultureInfo.InvariantCulture) + " s left" : string.Empty,
                };
                lines.Add(tile.Index + " " + b.state + " level " + b.currentLevel + " happiness " + b.Happiness + left);
            }
            Log.Info("Building life at game time " + Timing.time.ToString("0.0", CultureInfo.InvariantCulture) + ": " + string.Join("; ", lines));
        }
    }
}
