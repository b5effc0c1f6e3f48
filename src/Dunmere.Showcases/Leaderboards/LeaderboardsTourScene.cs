using System.Collections;
using System.Numerics;
using Stage;
using Stage.Widgets;
using VARNE.Cloud;

namespace DUN;

/// <summary>
/// The leaderboards and a visit, as a new player would meet them against a game server with seeded
/// players (point the game at it with "online.properties" in the config folder): the install registers,
/// the player takes a player name (a game of an earlier run is still logged in to it), the HUD's leaderboards
/// button opens the world board ("LeaderboardsTour.World"; scrolled to the rows around the player in
/// "LeaderboardsTour.Around"), its country tab the country board
/// ("LeaderboardsTour.Country"), or a row's visit button the best seeded player's main island, where
/// the player likes it from the HUD ("LeaderboardsTour.Visit"; "LeaderboardsTour.VisitMap" stays on the
/// world map in visiting mode). A language may follow the name.
/// </summary>
public sealed class LeaderboardsTourScene(string shows, string? language = null) : Stage.Testing.TestScene, IGameServerScene
{
    public const string SceneName = "LeaderboardsTour";
    public const string PlayerName = "Mira Tidewell";
    const string Password = "harbour-lights-7";

    /// <summary>What the tours show, each also in German, Japanese and Arabic.</summary>
    public static IEnumerable<LeaderboardsTourScene> All()
    {
        foreach (string shows in new[] { "World", "Around", "Country", "VisitMap", "Visit" })
        {
            yield return new LeaderboardsTourScene(shows);
            foreach (string language in new[] { "German", "Japanese", "Arabic" })
                yield return new LeaderboardsTourScene(shows, language);
        }
    }

    public override string Name => SceneName + "." + shows + (language is null ? string.Empty : "." + language);

    /// <summary>Players the operator seeds before the tour, so the boards have rows above and below the player.</summary>
    public const int SeededPlayers = 40;

    bool _seeded;

    static DUNVelmoServices Services => DUNVelmoServices.Instance!;

    public void Operate(Action<string[]> runVerb)
    {
        if (_seeded)
            return;
        _seeded = true;
        runVerb(["seed-players", SeededPlayers.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
    }

    static WorldMapController Map => WorldMapController.Instance!;

    static LeaderboardsPopupView? Board => (PopupManager.InstanceIfAvailable?.Fsm?.CurrentState as LeaderboardsPopupState)?.View as LeaderboardsPopupView;

    protected override void BuildScene(Scene scene)
    {
        _seeded = false;
        if (language is not null)
            Localization.SwitchTo(language);
        GameScene.BuildGame();
        // The desktop reports no country of its own; the tour's player is in Germany.
        if (Services.CountryCode.Length == 0)
            Services.CountryCode = "DE";

        AddUntilStep("the main island loads behind the map", () => DUNIslandsManager.InstanceIfAvailable is { CurrentIslandObject: not null, IsLoading: false });
        AddUntilStep("the install registers with the server", () => Services.IsRegisteredInstall(), 900);
        bool accountDone = false;
        AddStep("take a player name, or log in to it", () => Services.StartRoutine(TakePlayerName(() => accountDone = true)));
        AddUntilStep("logged in", () => accountDone && Services.IsLogedInAndLinked(), 900);
        AddStep("post the player's scores and refresh the boards", () =>
        {
            DUNGameState state = DUNGameState.Instance!;
            Services.PostNewHighScores(state.Level, state.GlobalPopulation, state.GetIslandsUnlockedCount(), (int)Math.Round(state.LevelProgress * 100));
        });
        AddWaitSeconds("the post answers", 2);
        AddStep("refresh the boards", () => Services.Leaderboards.UpdateLeaderboards());
        AddWaitSeconds("the boards arrive", 3);
        AddStep("close the map", () => Map.HideWorldMap(Island.MainIsland, false));
        AddUntilStep("the island's HUD", () => !Map.IsWorldMapVisible);
        AddStep("tap the HUD's leaderboards button", () => HudButton("leaderboards")?.Click());
        AddUntilStep("the leaderboards popup opens", () => Board != null);
        AddWaitSeconds("the popup in view", 1.5);
        if (shows == "Around")
        {
            AddStep("scroll the list to the player's rows", () => Board!.recyclerView!.scrollView!.SetScrollAmount(0f, 1f));
            AddWaitSeconds("the rows around the player in view", 1);
        }
        if (shows == "Country")
        {
            AddStep("tap the country tab", () => Board!.localButton!.Click());
            AddWaitSeconds("the country board in view", 1.5);
        }
        if (!shows.StartsWith("Visit", StringComparison.Ordinal))
            return;
        AddStep("tap the visit button of the best player with an island", () => FirstVisitButton()?.Click());
        AddUntilStep("their main island loads behind the map", () => Map.InVisitingMode && DUNIslandsManager.InstanceIfAvailable is { VisitingIslandLoaded: true, CurrentIslandObject: not null, IsLoading: false }, 900);
        AddWaitSeconds("the map in visiting mode", 1);
        if (shows == "VisitMap")
            return;
        AddTap("tap their main island", () => ButtonOnScreen(Island.MainIsland));
        AddUntilStep("the map zooms into their island", () => !Map.IsWorldMapVisible && !Map.IsSwitching);
        AddStep("like it from the HUD", () => HudButton("like")?.Click());
        AddWaitSeconds("their island in view", 2);
    }

    static IEnumerator TakePlayerName(Action done)
    {
        // A game that took the name in an earlier run stays logged in to it.
        if (Services.IsLogedInAndLinked())
        {
            done();
            yield break;
        }
        CloudRequest<PlayernameErrors?> create = Services.CreateVelmoPlayer(PlayerName, Password);
        yield return create;
        if (create.Error == PlayernameErrors.DuplicatePlayername)
        {
            CloudRequest<PlayernameErrors?> login = Services.LoginVelmoPlayer(PlayerName, Password);
            yield return login;
            if (login.Error is { } error)
                Log.Error("The tour's player could not log in: " + error);
        }
        else if (create.Error is { } error)
            Log.Error("The tour's player name could not be taken: " + error);
        done();
    }

    static Button? HudButton(string name) =>
        SceneObject.FindObjectsOfType<Button>().FirstOrDefault(b => b.SceneObject.Name == name && b.SceneObject.ActiveInHierarchy);

    static Button? FirstVisitButton() =>
        Board?.recyclerView?.VisibleItems.OrderBy(i => i.global_index).Select(i => i.go.GetComponent<LeaderboardRowView>())
            .FirstOrDefault(r => r?.visitButton != null && r.visitButton.SceneObject.ActiveSelf)?.visitButton;

    static Vector2? ButtonOnScreen(Island island)
    {
        if (Map.FindButtonForIsland(island)?.islandButton is not { } button)
            return null;
        Vector3 screen = Map.worldMapCamera!.WorldToScreenPoint(button.Transform.Position);
        return new Vector2(screen.X, screen.Y);
    }
}
