/*
 * Plays the buying land scene to its end, where the grid overlay stands at full strength, then
 * switches the popup manager to HUDState and follows the overlay back down to
 * DUNExpansions.RestingVeil.
 */
using DUN;
using DunmereTests.Core;
using Stage;
using Stage.Testing;

namespace DunmereTests.SceneContent;

public class BuyingLandSceneTests
{
    [Fact]
    public void The_veil_over_the_bought_land_is_faint_until_the_buy_popup_opens_and_fades_back_when_it_closes()
    {
        using var run = new HeadlessRun();
        ShowcaseScenes.RegisterAll();
        Stage.Scenes.Load(BuyingLandScene.SceneName);
        run.StepUntil(() => TestSceneRunner.Current is { Finished: true });
        Assert.Null(TestSceneRunner.Current!.Failure);

        VARNEEngine.GridOverlay overlay = SceneObject.FindObjectOfType<VARNEEngine.GridOverlay>()!;
        Assert.Equal(1f, overlay.Strength);
        Assert.Equal(1f, overlay.overlayMaterial!.Color.A);

        PopupManager.Instance!.Fsm!.SwitchState<HUDState>();
        run.Step(1);
        // One frame after the switch the strength must already have dropped below 1, without
        // undershooting the resting value.
        Assert.InRange(overlay.Strength, DUNExpansions.RestingVeil, 0.99f);
        // Waits for exact equality, so the fade has to land on the resting value and not merely
        // come near it.
        run.StepUntil(() => overlay.Strength == DUNExpansions.RestingVeil);
        Assert.Equal(DUNExpansions.RestingVeil, overlay.overlayMaterial!.Color.A, 3);
    }
}
