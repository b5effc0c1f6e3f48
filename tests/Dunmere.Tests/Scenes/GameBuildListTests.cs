/*
 * Guards the line between the game and its showcases. One test inspects the list of scene
 * definitions and the game assembly's references without loading anything, and the other loads the
 * snow island headless and checks that no fixture template is registered there.
 */
using DUN;
using DunmereTests.Core;
using DunmereTests.Persistence;
using Stage;
using VARNEEngine;

namespace DunmereTests.SceneContent;

public class GameBuildListTests
{
    [Fact]
    public void The_games_build_list_holds_only_game_scenes_and_the_game_never_references_the_showcases()
    {
        SceneDefinition[] scenes = [.. GameScenes.Definitions()];

        Assert.All(scenes, s => Assert.Same(typeof(GameScenes).Assembly, s.GetType().Assembly));
        // Compared as a sequence, so order counts too: the islands come between PersistentManagers
        // and VisitingIsland, in the order GetIslands gives them.
        Assert.Equal(["Splash", "Welcome", "Game", "PersistentManagers", .. IslandExtensions.GetIslands().Select(i => i.GetSceneName()!), "VisitingIsland"], scenes.Select(s => s.Name));
        Assert.Contains(GameScenes.FirstScene, scenes.Select(s => s.Name));
        Assert.DoesNotContain(typeof(GameScenes).Assembly.GetReferencedAssemblies(), a => a.Name == typeof(ShowcaseScenes).Assembly.GetName().Name);
    }

    [Fact]
    public void The_real_island_scene_registers_no_fixture_templates()
    {
        using var storage = new StorageFolder();
        using var run = new HeadlessRun();
        GameScenes.RegisterAll();
        Stage.Scenes.Load(Island.Snow.GetSceneName()!);
        run.Step(2);

        SceneObjectManager registry = SceneObject.FindObjectOfType<SceneObjectManager>()!;
        // The name doubles as the failure message, which shows which template slipped in.
        Assert.All(FixtureTemplates.Names, name => Assert.False(registry.HaveTemplateWithName(name), name));
        // Shows that the island's grid really loaded. In an empty scene the missing templates
        // would prove nothing.
        Assert.Equal(88, SceneObject.FindObjectOfType<IsometricGrid>()!.sizeU);
    }
}
