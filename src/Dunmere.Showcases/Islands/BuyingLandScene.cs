namespace DUN;

/// <summary>
/// "MainIsland.BuyingLand": the main island's fixture while the buy popup of a land block is open, so the
/// veil over the bought land shows in full; once the popup closes it fades back to a faint hint.
/// </summary>
public sealed class BuyingLandScene : FixtureIslandScene
{
    public const string SceneName = "MainIsland.BuyingLand";

    public BuyingLandScene()
        : base(Island.MainIsland)
    {
    }

    public override string Name => SceneName;

    protected override void AddSteps(AssembledIsland island)
    {
        GameUIBuilder? ui = null;
        AddStep("build the game's interface, with its buy popup", () => ui = GameUIBuilder.Build());
        AddUntilStep("the HUD is current", () => ui!.Fsm.CurrentState is HUDState);
        AddUntilStep("the veil rests faint", () => island.Grid.Overlay!.Strength == DUNExpansions.RestingVeil);
        AddStep("open the buy popup", () => ui!.Fsm.SwitchState<BuyExpansionPopupState>());
        AddUntilStep("the veil shows in full while land is bought", () => island.Grid.Overlay!.Strength == 1f);
    }
}
