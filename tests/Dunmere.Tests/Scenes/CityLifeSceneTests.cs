/*
 * Loads the city life island, lets fifteen frames pass with the wall clock moving a second in
 * each, and then reads the results off the island state and single buildings found by grid index.
 * It covers residents and jobs, a shop's finished profit cycle, the port's vehicle and the
 * unlocking of the snow island. A last part checks that the building labels do not overlap. The
 * building time scale belongs to a shared Timing instance and is set to 1 at the end.
 */
using DUN;
using DunmereTests.Core;
using DunmereTests.Persistence;
using Stage;
using Stage.Testing;
using VARNE.Scheduling;
using VARNEEngine;

namespace DunmereTests.SceneContent;

public class CityLifeSceneTests
{
    [Fact]
    public void The_city_life_island_fills_its_houses_its_shops_hire_and_earn_the_port_sends_its_boat_and_the_pier_opens_snow()
    {
        using var storage = new StorageFolder();
        using var run = new HeadlessRun();
        try
        {
            ShowcaseScenes.RegisterAll();
            Stage.Scenes.Load(CityLifeScene.SceneName);
            run.Step(3);
            IsometricGrid grid = SceneObject.FindObjectOfType<IsometricGrid>()!;
            Assert.Equal(8, grid.tiles.Count);

            // The fast clock runs while the wall clock moves on.
            for (int i = 0; i < 15; i++)
            {
                // The clock moves before the step, so each frame already sees its new second. The
                // loop adds 15 seconds in all.
                storage.Clock.Advance(TimeSpan.FromSeconds(1));
                run.Step();
            }

            DUNIslandState island = SceneObject.FindObjectOfType<DUNIslandState>()!;
            // These figures are the state after the loop: 18 residents, equal to the happiness, in
            // housing for 24, with 12 of them employed.
            Assert.Equal(18, island.Happiness);
            Assert.Equal(18, island.Population);
            Assert.Equal(24, island.Housing);
            Assert.Equal(12, island.Employees);
            DUNCommercialBuilding shop = grid.tiles[new GridIndex(8, 6)].GetComponent<DUNCommercialBuilding>()!;
            // The cycle is over: the whole profit waits under the coin.
            Assert.Equal(100, shop.ProfitTimePercentage);
            Assert.Equal(300m, shop.Profit.GetValue(DUNGameState.CashCurrency));
            Assert.Contains(DUNCommercialBuilding.ProfitIconKey, GridTileIcon.Instance(shop).iconInfos.Keys);
            DUNPort port = grid.tiles[new GridIndex(2, 6)].GetComponent<DUNPort>()!;
            Assert.NotNull(port.Vehicle);
            // Two sides of one event are checked: the game state has the snow island unlocked, and
            // the unlock building on the grid stands at level 1.
            Assert.True(SceneObject.FindObjectOfType<DUNGameState>()!.IsIslandUnlocked(Island.Snow));
            Assert.Equal(1, grid.tiles[new GridIndex(5, 2)].GetComponent<DUNUnlockBuilding>()!.currentLevel);
            // The buildings stand close: their labels make way for one another instead of overlapping.
            run.Step(2);
            // Copied into a list so that pairs can be compared by index. Eight labels are
            // expected, as many as there are tiles on the grid.
            List<Bounds> labels = CityLifeLabel.Shown.ToList();
            Assert.Equal(8, labels.Count);
            for (int i = 0; i < labels.Count; i++)
            {
                for (int j = i + 1; j < labels.Count; j++)
                {
                    Bounds a = labels[i], b = labels[j];
                    // Both axes must overlap for a failure: boxes spanning 0 to 10 and 10 to 20 on
                    // X only touch, and pass.
                    Assert.False(a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y, a + " overlaps " + b);
                }
            }
            Assert.Null(TestSceneRunner.Current!.Failure);
            Assert.Empty(run.Log.Of(LogType.Error).Concat(run.Log.Of(LogType.Exception)));
        }
        finally
        {
            // Runs even when an assertion has failed, since a scale left changed would speed up or
            // slow down buildings in later tests. The instance may be null if the scene never got
            // as far as having one.
            Timing.Instance?.SetBuildingScale(1);
        }
    }
}
