using Stage.Widgets;

namespace DunmereTests.Shell.Islands;

/// <summary>The HUD's buttons on the game's own island, as a new player taps them.</summary>
public sealed class RealIslandHudTests
{
    static HUDView Hud => PopupManager.Instance!.Fsm!.GetState<HUDState>()!.HudView!;

    static void Tap(DUNTutorialButton button) => Hud.TutorialButtons[(int)button].GetComponent<Button>()!.Click();

    [Fact]
    public void The_advisor_button_gives_its_advice_and_the_social_button_opens_the_account_menu_on_the_main_island()
    {
        using var rig = new GameRig();
        rig.StepUntilIsland(Island.MainIsland);
        rig.Map.HideWorldMap(Island.MainIsland, false);
        rig.Run.StepUntil(() => PopupManager.Instance!.Fsm!.CurrentState is HUDState);
        DUNGameState state = DUNGameState.Instance!;

        Tap(DUNTutorialButton.AdvisorButton);
        rig.Run.Step(2);
        GenericPopupState advice = Assert.IsType<GenericPopupState>(PopupManager.Instance!.Fsm!.CurrentState);
        Assert.Equal(Localization.GetText("city_advisor"), advice.Title);
        Assert.True(state.GetValue("cityAdvisorOpened", false));
        advice.ClosePopup(null, true);
        rig.Run.StepUntil(() => PopupManager.Instance.Fsm.CurrentState is HUDState);

        Tap(DUNTutorialButton.SocialButton);
        rig.Run.Step(2);
        Assert.IsType<VelmoMenuPopupState>(PopupManager.Instance.Fsm.CurrentState);
        Assert.True(state.GetValue("socialPopupOpened", false));
        Assert.DoesNotContain(rig.Run.Log.Entries, e => e.Message.Contains("not in the game yet", StringComparison.Ordinal));
    }
}
