using System.Collections;
using System.Globalization;
using Stage;
using VARNE.Scheduling;
using VARNEEngine;

namespace DUN;

/// <summary>
/// What the city-life island's steps do: place the hall, three houses, two shops, the port and the pier,
/// run the game clock fast, play the player's taps on the pier and the port, and log the island's
/// counts each second.
/// </summary>
public sealed class CityLifeScript : Component
{
    public IsometricGrid? grid;
    public Builder? builder;
    public DUNIslandState? islandState;

    /// <summary>The port placed by <see cref="Begin"/>.</summary>
    public DUNPort? Port { get; private set; }

    /// <summary>The pier placed by <see cref="Begin"/>.</summary>
    public DUNUnlockBuilding? Pier { get; private set; }

    protected override void OnDestroyed() => Timing.Instance?.SetBuildingScale(1);

    /// <summary>
    /// Runs the clock fast and places the island's buildings; then, as a player would, activates the pier
    /// once it stands and taps the port's first catch.
    /// </summary>
    public void Begin()
    {
        if (grid == null || builder == null)
            return;
        Timing.Instance?.SetBuildingScale(CityLifeScene.ClockScale);
        Place(CityLifeScene.HallTemplate, 5, 6);
        Place(CityLifeScene.HouseTemplate, 2, 9);
        Place(CityLifeScene.HouseTemplate, 5, 9);
        Place(CityLifeScene.HouseTemplate, 8, 9);
        Place(CityLifeScene.ShopTemplate, 8, 6);
        Place(CityLifeScene.ShopTemplate, 8, 3);
        Port = Place(CityLifeScene.PortTemplate, 2, 6)?.GetComponent<DUNPort>();
        Pier = Place(CityLifeScene.PierTemplate, 5, 2)?.GetComponent<DUNUnlockBuilding>();
        StartRoutine(Report());
        if (Pier != null)
            StartRoutine(Activate(Pier));
        if (Port != null)
            StartRoutine(FirstCatch(Port));
    }

    SceneObject? Place(string template, int u, int v)
    {
        SceneObject? copy = Templates.Instantiate(template);
        if (copy == null || builder == null)
            return null;
        copy.Name = template;
        GridTile tile = copy.GetComponent<GridTile>()!;
        tile.CurrentStatus = DUNEnums.Status.Preview;
        if (!builder.BuildAt(tile, new GridIndex(u, v), false, false))
            Log.Warning("City life: could not place " + template + " at " + u + "," + v);
        return copy;
    }

    // The pier's activation opens the next island as soon as the pier stands.
    static IEnumerator Activate(DUNUnlockBuilding pier)
    {
        while (pier && pier.state != DUNEnums.BuildingState.Normal)
            yield return null;
        if (pier)
            pier.StartUpgrade();
    }

    // The player's first tap on the port: its boat goes out for the next catch.
    static IEnumerator FirstCatch(DUNPort port)
    {
        while (port && !GridTileIcon.Instance(port).iconInfos.ContainsKey(DUNCommercialBuilding.ProfitIconKey))
            yield return null;
        yield return new WaitForSecondsRealtime(0.3f);
        if (port)
            port.ClickProfitIcon(port.SceneObject);
    }

    IEnumerator Report()
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(1f);
            if (islandState == null)
                yield break;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "City life at game time {0:0}: happiness {1}, population {2}/{3}, employees {4}/{5}",
                Timing.time, islandState.Happiness, islandState.Population, islandState.Housing, islandState.Employees, islandState.Jobs));
        }
    }
}
