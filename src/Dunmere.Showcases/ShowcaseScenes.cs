/*
 * Fills the engine's build list with one scene object per showcase variant, so that a scene can be
 * opened later by its name. The single method runs straight through, with the game's own scenes
 * going in first. Variants are separate instances of one class built with different arguments, and
 * the class turns those into a name, as SpeedupsScene and StoreTestScene do by adding a suffix.
 * Constructing those two only stores the argument; their islands, interface and steps are made in
 * BuildScene.
 */
using Stage;

namespace DUN;

/// <summary>
/// The showcases and test scenes: islands filled from the fixture save, the small islands that show one
/// subsystem at work, and the presentation test. They are opened by name with the scene option of the showcases' program
/// and by tests, never by the game, whose own scenes <see cref="GameScenes"/> registers.
/// </summary>
public static class ShowcaseScenes
{
    /// <summary>Adds the game's scenes and every showcase to the engine's build list; safe to call more than once.</summary>
    public static void RegisterAll()
    {
        GameScenes.RegisterAll();
        Scenes.AddToBuild(new PresentationTestScene());
        Scenes.AddToBuild(new BuildingLifeScene());
        Scenes.AddToBuild(new RoadShowcaseScene());
        Scenes.AddToBuild(new ExpansionShowcaseScene());
        foreach (BuildFlowScene flow in BuildFlowScene.All())
            Scenes.AddToBuild(flow);
        Scenes.AddToBuild(new TutorialScene());
        // None is left out here because the scene without a look is added just above; the
        // speed-ups loop below keeps its None, having no such line.
        foreach (TutorialScene.Look look in Enum.GetValues<TutorialScene.Look>().Where(l => l != TutorialScene.Look.None))
            Scenes.AddToBuild(new TutorialScene(look));
        foreach (string language in new[] { "German", "Japanese", "Arabic" })
            Scenes.AddToBuild(new TutorialScene(TutorialScene.Look.Arrow, language));
        // None gives "Speedups", which plays to the end; Cranes gives "Speedups.Cranes", whose
        // BuildScene returns once the crane queue is open. A new Stop value is registered by
        // itself, but without its own return in BuildScene it would play the whole run.
        foreach (SpeedupsScene.Stop stop in Enum.GetValues<SpeedupsScene.Stop>())
            Scenes.AddToBuild(new SpeedupsScene(stop));
        foreach (string view in BuildMenuScene.Views)
        {
            foreach (string? language in new[] { null, "German", "Japanese", "Arabic" })
                Scenes.AddToBuild(new BuildMenuScene(view, language));
        }
        // A name added to Views needs no change here, but OpenScreen must know it: an unknown one
        // falls to the cash tab with percentages, and an ending of "Sale" starts a sale.
        foreach (string view in StoreTabsScene.Views)
        {
            // Null adds the view without a language, so six views in four forms make 24 scenes.
            foreach (string? language in new[] { null, "German", "Japanese", "Arabic" })
                Scenes.AddToBuild(new StoreTabsScene(view, language));
        }
        Scenes.AddToBuild(new CityLifeScene());
        Scenes.AddToBuild(new CatalogueScene());
        // Pages count from 1 and the last is included.
        for (int page = 1; page <= CatalogueScene.PageCount; page++)
            Scenes.AddToBuild(new CatalogueScene(page));
        Scenes.AddToBuild(CatalogueScene.Levels());
        Scenes.AddToBuild(new WebServiceScene());
        Scenes.AddToBuild(new DUN.Art.UI.UIAtlasScene());
        Scenes.AddToBuild(new UIGalleryScene());
        Scenes.AddToBuild(new WelcomeHalfwayScene());
        Scenes.AddToBuild(new WorldMapTourScene());
        foreach (string language in new[] { "German", "Japanese", "Arabic" })
            Scenes.AddToBuild(new WorldMapTourScene(language));
        foreach (LeaderboardsTourScene tour in LeaderboardsTourScene.All())
            Scenes.AddToBuild(tour);
        Scenes.AddToBuild(new AnalyticsSessionScene());
        Scenes.AddToBuild(new AnalyticsSessionScene(adConsent: true));
        Scenes.AddToBuild(new WidgetGalleryScene());
        Scenes.AddToBuild(new PopupGalleryScene());
        foreach (HUDShowcaseScene hud in HUDShowcaseScene.All())
            Scenes.AddToBuild(hud);
        // Its island is loaded additively only if that scene's name is in the build list, so an
        // unregistered island would be missing without an error.
        Scenes.AddToBuild(new StoreTestScene());
        Scenes.AddToBuild(new StoreTestScene(play: true));
        foreach (Island island in IslandExtensions.GetIslands())
            Scenes.AddToBuild(new FixtureIslandScene(island));
        Scenes.AddToBuild(new IslandPlayScene(Island.MainIsland));
        Scenes.AddToBuild(new IslandPlayScene(Island.MainIsland, demo: true));
        Scenes.AddToBuild(new IslandLifeScene(Island.MainIsland));
        foreach (string step in new[] { "", "Download", "Retry", "View" })
            Scenes.AddToBuild(new DlcTourScene(step));

        // The dot belongs to the value passed, unlike the steps of DlcTourScene above.
        foreach (string answers in (string[])["", ".Thanks", ".Rate"])
            Scenes.AddToBuild(new RatingPromptScene(answers));
        foreach (string stage in (string[])["", ".Second", ".Feedback"])
            Scenes.AddToBuild(new RatingPopupsScene(stage));
        Scenes.AddToBuild(new NotificationQuitScene());
        Scenes.AddToBuild(new BuyingLandScene());
        foreach (PlayThroughScene play in PlayThroughScene.All())
            Scenes.AddToBuild(play);
        Scenes.AddToBuild(new AdsTourScene());
        foreach (string stage in AdsTourScene.Stages)
        {
            Scenes.AddToBuild(new AdsTourScene(stage));
            foreach (string language in new[] { "German", "Japanese", "Arabic" })
                Scenes.AddToBuild(new AdsTourScene(stage, language));
        }
    }
}
