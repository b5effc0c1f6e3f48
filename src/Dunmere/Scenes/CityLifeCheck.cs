/*
 * Plays the city-life island with two routines: Begin yields once, speeds up the clock, places six
 * buildings through Place and then starts Report, which logs until the island state is gone. The
 * scene must set grid, builder and islandState before this component starts. Destroying it sets
 * the building scale back to 1, so the fast clock does not carry over.
 */
using System.Collections;
using System.Globalization;
using Stage;
using VARNE.Scheduling;
using VARNEEngine;

namespace DUN;

/// <summary>
/// Drives the city-life island: places the hall, three houses and two shops, runs the game clock fast
/// and logs the island's counts each second.
/// </summary>
public sealed class CityLifeCheck : Component
{
    public IsometricGrid? grid;
    public Builder? builder;
    public DUNIslandState? islandState;

    protected override void OnStarted() => StartRoutine(Begin());

    protected override void OnDestroyed() => Timing.Instance?.SetBuildingScale(1);

    IEnumerator Begin()
    {
        if (grid == null || builder == null)
            yield break;
        yield return null;
        Timing.Instance?.SetBuildingScale(CityLifeScene.ClockScale);
        // Any two positions are at least three cells apart along u or v, as wide as the largest
        // footprint (the hall's 3 by 3), so tiles anchored at the same corner do not overlap.
        Place(CityLifeScene.HallTemplate, 5, 6);
        Place(CityLifeScene.HouseTemplate, 2, 9);
        Place(CityLifeScene.HouseTemplate, 5, 9);
        Place(CityLifeScene.HouseTemplate, 8, 9);
        Place(CityLifeScene.ShopTemplate, 8, 6);
        Place(CityLifeScene.ShopTemplate, 8, 3);
        StartRoutine(Report());
    }

    void Place(string template, int u, int v)
    {
        SceneObject? copy = Templates.Instantiate(template);
        if (copy == null || builder == null)
            return;
        copy.Name = template;
        GridTile tile = copy.GetComponent<GridTile>()!;
        // The status must be set before BuildAt, which takes the tile as a preview and answers
        // false when it cannot be placed.
        tile.CurrentStatus = DUNEnums.Status.Preview;
        if (!builder.BuildAt(tile, new GridIndex(u, v), false, false))
            Log.Warning("City life: could not place " + template + " at " + u + "," + v);
    }

    IEnumerator Report()
    {
        while (true)
        {
            // Waits in real time, so the fast game clock does not shorten the interval.
            yield return new WaitForSecondsRealtime(1f);
            if (islandState == null)
                yield break;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "City life at game time {0:0}: happiness {1}, population {2}/{3}, employees {4}/{5}",
                Timing.time, islandState.Happiness, islandState.Population, islandState.Housing, islandState.Employees, islandState.Jobs));
        }
    }
}
