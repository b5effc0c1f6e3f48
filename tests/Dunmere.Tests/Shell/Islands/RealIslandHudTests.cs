/*
 * Plays the HUD's tutorial buttons and the world map's first-tap hint in a whole game run by
 * GameRig. The tests step the run until the main island is loaded, act as a player would, and step
 * again before reading what followed. Popups are read as the current state of PopupManager's state
 * machine, so one must be closed and the HUD state back before the next button is tapped. The hint
 * test ends on a freshly loaded game scene.
 */
using Stage;
using Stage.Widgets;

namespace DunmereTests.Shell.Islands;

/// <summary>The HUD's buttons on the game's own island, as a new player taps them.</summary>
public sealed class RealIslandHudTests
{
    /// <summary>
    /// Looked up anew at each use; it throws until the state machine holds a HUDState that has its
    /// view.
    /// </summary>
    static HUDView Hud => PopupManager.Instance!.Fsm!.GetState<HUDState>()!.HudView!;

    static void Tap(DUNTutorialButton button) => Hud.TutorialButtons[(int)button].GetComponent<Button>()!.Click();

    [Fact]
    public void The_advisor_button_gives_its_advice_and_the_social_button_opens_the_account_menu_on_the_main_island()
    {
        using var rig = new GameRig();
        rig.StepUntilIsland(Island.MainIsland);
        // The map still covers the island once it has loaded, so it goes first, and the HUD state
        // is waited for before a button is tapped.
        rig.Map.HideWorldMap(Island.MainIsland, false);
        rig.Run.StepUntil(() => PopupManager.Instance!.Fsm!.CurrentState is HUDState);
        DUNGameState state = DUNGameState.Instance!;

        Tap(DUNTutorialButton.AdvisorButton);
        rig.Run.Step(2);
        GenericPopupState advice = Assert.IsType<GenericPopupState>(PopupManager.Instance!.Fsm!.CurrentState);
        Assert.Equal(Localization.GetText("city_advisor"), advice.Title);
        Assert.True(state.GetValue("cityAdvisorOpened", false));
        // A new town's advice names a building of the island to build, and its popup offers to place it.
        DUNBuilding suggested = DUNCityAdvisor.Instance!.Advice!.advicedBuilding!;
        Assert.Contains(suggested.LocalName, advice.Body, StringComparison.Ordinal);
        Assert.Equal(Localization.GetText("build"), advice.GreenButtonText);
        advice.ClosePopup(null, true);
        rig.Run.StepUntil(() => PopupManager.Instance.Fsm.CurrentState is HUDState);

        Tap(DUNTutorialButton.SocialButton);
        rig.Run.Step(2);
        Assert.IsType<VelmoMenuPopupState>(PopupManager.Instance.Fsm.CurrentState);
        Assert.True(state.GetValue("socialPopupOpened", false));
        Assert.DoesNotContain(rig.Run.Log.Entries, e => e.Message.Contains("not in the game yet", StringComparison.Ordinal));
    }

    [Fact]
    public void A_new_game_opens_on_the_map_with_a_word_to_tap_the_island_which_goes_once_an_island_was_entered_also_after_a_restart()
    {
        using var rig = new GameRig();
        rig.StepUntilIsland(Island.MainIsland);
        SceneObject hint = rig.Map.firstTapHint!;
        Assert.True(rig.Map.IsWorldMapVisible);
        Assert.True(hint.ActiveInHierarchy);
        rig.Run.Step();
        Assert.Equal(Localization.GetText("worldmap_first_tap"), hint.GetComponentsInChildren<Label>().Single().Text);

        rig.Map.HideWorldMap(Island.MainIsland, false);
        // ActiveSelf tells that the hint itself was switched off, not merely hidden along with the
        // map, so showing the map again cannot bring it back.
        Assert.False(hint.ActiveSelf);
        rig.Map.ShowWorldMap(Island.MainIsland, false);
        Assert.True(rig.Map.IsWorldMapVisible);
        Assert.False(hint.ActiveSelf);

        // Saved before the reload, and the controller is then taken from Instance, since the hint
        // held above belongs to the earlier scene.
        VARNE.Storage.Storage.SaveAll();
        Stage.Scenes.Load(DUN.GameScene.SceneName);
        rig.StepUntilIsland(Island.MainIsland);
        Assert.True(WorldMapController.Instance!.IsWorldMapVisible);
        Assert.False(WorldMapController.Instance.firstTapHint!.ActiveSelf);
    }
}
