using Stage;

namespace DUN;

/// <summary>The game's build list: every scene the game can load, and the one it starts with.</summary>
public static class GameScenes
{
    /// <summary>The scene the desktop opens unless told otherwise.</summary>
    public static string FirstScene => PlaceholderScene.SceneName;

    /// <summary>Adds the game's scenes to the engine's build list; safe to call more than once.</summary>
    public static void RegisterAll()
    {
        Scenes.AddToBuild(new PlaceholderScene());
        Scenes.AddToBuild(new PresentationTestScene());
        Scenes.AddToBuild(new BuildingLifeScene());
        Scenes.AddToBuild(new RoadShowcaseScene());
        Scenes.AddToBuild(new ExpansionShowcaseScene());
        Scenes.AddToBuild(new CityLifeScene());
        Scenes.AddToBuild(new WebServiceScene());
        Scenes.AddToBuild(new DUN.Art.UI.UIAtlasScene());
        Scenes.AddToBuild(new UIGalleryScene());
        foreach (Island island in IslandExtensions.GetIslands())
        {
            Scenes.AddToBuild(new IslandScene(island));
            Scenes.AddToBuild(new IslandScene(island, fixture: true));
        }
        Scenes.AddToBuild(new IslandPlayScene(Island.MainIsland));
        Scenes.AddToBuild(new IslandPlayScene(Island.MainIsland, demo: true));
        Scenes.AddToBuild(new IslandLifeScene(Island.MainIsland));
    }
}
