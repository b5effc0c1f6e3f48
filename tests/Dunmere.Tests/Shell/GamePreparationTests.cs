using DUN;
using DunmereTests.Core;
using DunmereTests.Persistence;
using Stage;

namespace DunmereTests.Shell;

/// <summary>The game scene made ready behind the loading screen, before the player presses Play.</summary>
public sealed class GamePreparationTests
{
    [Fact]
    public void Once_Play_can_be_offered_the_buildings_pictures_are_drawing_and_nothing_of_the_game_is_made()
    {
        using var texts = new LocalizationScope();
        using var storage = new StorageFolder();
        using var native = new FakeNativeBindings();
        using var run = new HeadlessRun();
        GameScenes.RegisterAll();
        GameStartup.RegisterTemplates();

        AsyncOperation load = Scenes.LoadAsync(GameScene.SceneName)!;
        load.AllowSceneActivation = false;
        run.StepUntilInTime(() => load.Progress >= 0.9f);

        // The first island's making waits for every building's picture; drawn after Play, they kept every
        // core busy while the game was made. Their painters are taken once the drawing has started.
        Assert.True(Templates.PaintAheadInBackground(BuildingCatalogue.Entries.Select(e => e.Name)).IsCompleted, "the buildings' pictures were not started with the preparation");
        Assert.Null(SceneObject.FindObjectOfType<FiniteStateMachine>());
        Assert.False(load.IsDone);
    }
}
