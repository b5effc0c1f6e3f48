using System.Collections;
using System.Globalization;
using Stage;
using VARNE.Scheduling;
using VARNE.Storage;
using VARNEEngine;

namespace DUN;

/// <summary>
/// What the building-life island's steps do: on a fresh island it places five houses (one with a long
/// construction), and once the short ones stand it shows the level badges, upgrades one and sends two
/// to the bulldozer. Meanwhile it shows the bulldozer mark while the queue works, logs every building's
/// state each second and saves everything on quit.
/// </summary>
public sealed class BuildingLifeScript : Component
{
    public IsometricGrid? grid;
    public Builder? builder;
    public Destroyer? destroyer;
    public SpriteRenderer? bulldozerMark;

    /// <summary>True when the island had nothing saved and its houses were placed anew.</summary>
    public bool Fresh { get; private set; }

    protected override void OnStarted() => StartRoutine(Report());

    /// <summary>Places the houses on a fresh island; a loaded one only shows its level badges.</summary>
    public void Begin()
    {
        if (grid == null || builder == null)
            return;
        Fresh = grid.tiles.Count == 0;
        Log.Info(Fresh ? "Building life: a fresh island" : "Building life: " + grid.tiles.Count + " buildings loaded from the save");
        if (Fresh)
        {
            Place(2, 8, 60);
            Place(5, 8, 0);
            Place(8, 8, 0);
            Place(5, 5, 0);
            Place(8, 5, 0);
        }
        else
        {
            UpgradableBuilding.SetLevelIconsHidden(false, grid);
        }
    }

    /// <summary>Once the short constructions stand: shows the badges, upgrades one house and sends two to the bulldozer.</summary>
    public void AfterConstruction()
    {
        if (grid == null || destroyer == null)
            return;
        UpgradableBuilding.SetLevelIconsHidden(false, grid);
        At(8, 8)?.StartUpgrade();
        if (At(5, 5) is { } first)
            destroyer.DestroyBuilding(first);
        if (At(8, 5) is { } second)
            destroyer.DestroyBuilding(second);
    }

    /// <summary>The house standing at (u, v), if any.</summary>
    public HappinessBuilding? At(int u, int v) =>
        grid != null && grid.tiles.TryGetValue(new GridIndex(u, v), out GridTile? t) && t ? t.GetComponent<HappinessBuilding>() : null;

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
