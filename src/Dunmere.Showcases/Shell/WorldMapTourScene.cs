using System.Numerics;
using Stage;

namespace DUN;

/// <summary>
/// The game scene toured as a player would: the world map over the main island, a locked island that
/// explains how to unlock it, a tap that zooms into
/// the main island, the map opened again, a tap on Snow that travels there, and back to the main
/// island. In a game kept in the temporary folder (as the showcases' program keeps every showcase's) it first
/// unlocks Snow, Forest and the Farm island with their routes, so the map shows unlocked and locked
/// islands side by side; another game is left as it is and the tour keeps to its main island. A
/// language given in the name ("WorldMapTour.German") shows the map in that language.
/// </summary>
public sealed class WorldMapTourScene(string? language = null) : Stage.Testing.TestScene
{
    public const string SceneName = "WorldMapTour";

    public override string Name => language is null ? SceneName : SceneName + "." + language;

    static WorldMapController Map => WorldMapController.Instance!;

    static bool InTemporaryGame =>
        Path.GetFullPath(VARNE.Storage.Storage.StoragePath).StartsWith(Path.GetFullPath(Path.GetTempPath()), StringComparison.Ordinal);

    protected override void BuildScene(Scene scene)
    {
        if (language is not null)
            Localization.SwitchTo(language);
        bool unlock = InTemporaryGame;
        if (unlock)
        {
            GameManagers.Ensure(GameScene.Managers);
            // A tour, not a first game: the tutorial's hints would stand between the taps and the map.
            VARNE.Storage.Storage.Get(VARNE.Storage.StorageLifecycle.Game)!.Root[DUNTutorialManager.StorageKey] =
                new Dictionary<string, object?> { [DUNTutorialManager.TutorialStateKey] = (int)DUNTutorialState.Finished };
            DUNGameState state = GameManagers.EnsureGameState();
            foreach (Island island in new[] { Island.Snow, Island.Forest, Island.Farmer })
            {
                state.SetIslandUnlocked(island);
                state.SetConnectionUnlocked(Island.MainIsland, island);
            }
        }
        else
            Log.Warning("WorldMapTour: the game is not in the temporary folder, so no island is unlocked for the tour.");
        GameScene.BuildGame();

        AddUntilStep("the main island loads behind the map", () => DUNIslandsManager.InstanceIfAvailable is { CurrentIslandObject: not null, IsLoading: false });
        AddAssert("the map is shown", () => Map.IsWorldMapVisible);
        AddWaitSeconds("the map in view", 2);
        AddTap("tap the locked Desert island", () => ButtonOnScreen(Island.Desert));
        AddUntilStep("the map says how to unlock it", () => PopupManager.Instance?.Fsm?.CurrentState is GenericPopupState);
        AddWaitSeconds("the unlock text in view", 1);
        AddStep("close it", () => PopupManager.Instance!.CloseAll());
        AddUntilStep("back on the map", () => PopupManager.Instance!.Fsm!.CurrentState is HUDState);
        AddTap("tap the main island", () => ButtonOnScreen(Island.MainIsland));
        AddUntilStep("the map zooms into the main island", () => !Map.IsWorldMapVisible && !Map.IsSwitching);
        AddWaitSeconds("the main island in view", 2);
        AddStep("open the map", () => Map.ToggleWorldMap(DUNIslandsManager.CurrentIsland, animated: true));
        AddUntilStep("the map zooms out", () => Map.IsWorldMapVisible && !Map.IsSwitching);
        if (!unlock)
            return;
        AddTap("tap Snow", () => ButtonOnScreen(Island.Snow));
        AddUntilStep("Snow loads and the map zooms into it", () => DUNIslandsManager.CurrentIsland == Island.Snow && !Map.IsWorldMapVisible && !Map.IsSwitching);
        AddWaitSeconds("Snow in view", 2);
        AddStep("open the map", () => Map.ToggleWorldMap(DUNIslandsManager.CurrentIsland, animated: true));
        AddUntilStep("the map zooms out", () => Map.IsWorldMapVisible && !Map.IsSwitching);
        AddTap("tap the main island", () => ButtonOnScreen(Island.MainIsland));
        AddUntilStep("the main island loads and the map zooms into it",
            () => DUNIslandsManager.CurrentIsland == Island.MainIsland && !Map.IsWorldMapVisible && !Map.IsSwitching);
        AddAssert("one island scene beside the game's", () => Scenes.LoadedScenes.Select(s => s.Name).SequenceEqual([Name, "MainIsland"]));
    }

    static Vector2? ButtonOnScreen(Island island)
    {
        if (Map.FindButtonForIsland(island)?.islandButton is not { } button)
            return null;
        Vector3 screen = Map.worldMapCamera!.WorldToScreenPoint(button.Transform.Position);
        return new Vector2(screen.X, screen.Y);
    }
}
