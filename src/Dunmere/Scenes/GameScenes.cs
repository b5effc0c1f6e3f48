using Stage;

namespace DUN;

/// <summary>
/// The game's build list: every scene the game can load, and the one it starts with. Showcases and
/// test scenes are not among them; they are registered apart, for the desktop's scene option and tests.
/// </summary>
public static class GameScenes
{
    /// <summary>The scene the desktop opens unless told otherwise.</summary>
    public static string FirstScene => SplashScene.SceneName;

    /// <summary>Adds the game's scenes to the engine's build list; safe to call more than once.</summary>
    public static void RegisterAll()
    {
        foreach (SceneDefinition definition in Definitions())
            Scenes.AddToBuild(definition);
    }

    /// <summary>The game's scenes: the splash, "Welcome", "Game", the persistent managers, an island scene for each island and the visiting scene.</summary>
    public static IEnumerable<SceneDefinition> Definitions()
    {
        yield return new SplashScene();
        yield return new WelcomeScene();
        yield return new GameScene();
        yield return new PersistentManagersScene();
        foreach (Island island in IslandExtensions.GetIslands())
            yield return new IslandScene(island);
        yield return new VisitingIslandScene();
    }
}
