/*
 * Checks the living variant of the main island in a headless run. After five steps the test looks
 * up the scene's managers by type and asks each what it has produced, then taps the balloon's
 * mission and watches it leave the feedback manager's list.
 */
using DUN;
using DunmereTests.Core;
using DunmereTests.Persistence;
using Stage;

namespace DunmereTests.SceneContent;

public class IslandLifeSceneTests
{
    [Fact]
    public void The_living_island_gets_scenery_traffic_a_herd_rain_and_a_balloon_that_pays()
    {
        using var storage = new StorageFolder();
        using var run = new HeadlessRun(1.0 / 60.0);
        ShowcaseScenes.RegisterAll();
        Stage.Scenes.Load("MainIsland" + IslandLifeScene.LifeSuffix);
        run.Step(5);

        var scenery = SceneObject.FindObjectOfType<DUNSceneryManager>()!;
        Assert.True(scenery.InitialSceneryPlaced);
        Assert.True(SceneObject.FindObjectsOfType<DUNScenery>().Length > 50);
        Assert.True(SceneObject.FindObjectOfType<IslandLifeDressing>()!.RoadsLaid > 20);
        DUNAnimalManager herd = SceneObject.FindObjectOfType<DUNAnimalManager>()!;
        Assert.Equal(IslandClimates.For(Island.MainIsland).AnimalCount, herd.Animals.Count);
        var weather = SceneObject.FindObjectOfType<DUNWeatherManager>()!;
        Assert.True(weather.IsLightning);

        var traffic = SceneObject.FindObjectOfType<DUNVehicleManager>()!;
        Assert.NotEmpty(traffic.Registrations.SelectMany(r => r.Instances));
        IconManager icons = IconManager.Instance!;
        // Exactly one mission may be waiting; Assert.Single also returns it, so the tap below acts
        // on that same mission.
        DUNFeedbackManager.VehicleWithMission balloon = Assert.Single(icons.Missions);
        icons.TapMission(balloon);
        Assert.Single(icons.Shown);
        Assert.Empty(SceneObject.FindObjectOfType<DUNFeedbackManager>()!.vehiclesWithMissions);
        // Errors and exceptions are joined into one list compared with an empty one, so a failure
        // prints the messages themselves.
        Assert.Equal([], run.Log.Of(LogType.Error).Concat(run.Log.Of(LogType.Exception)).ToArray());
    }
}
