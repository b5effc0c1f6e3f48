using Stage;
using Stage.Widgets;
using VARNE.Core;

namespace DUN;

/// <summary>
/// The two stages of the rating request on the showcase town's HUD, opened at once without waiting for the
/// request's gates, to look at their texts in the player's language: "RatingPopups" shows the first stage,
/// "RatingPopups.Second" answers yes and shows the second, "RatingPopups.Feedback" answers no and shows the
/// feedback address. Nothing is kept.
/// </summary>
public sealed class RatingPopupsScene : FixtureIslandScene
{
    public const string SceneName = "RatingPopups";

    readonly string _stage;
    GameUIBuilder? _ui;

    /// <param name="stage">"", ".Second" or ".Feedback".</param>
    public RatingPopupsScene(string stage = "")
        : base(Island.MainIsland)
    {
        _stage = stage;
    }

    public override string Name => SceneName + _stage;

    protected override void Dress(AssembledIsland island)
    {
        base.Dress(island);
        Label.DefaultFonts ??= PopupKit.Fonts;
        _ui = GameUIBuilder.Build();
    }

    protected override void AddSteps(AssembledIsland island)
    {
        var request = new Stages(island.Root.AddComponent<RoutineRunnerComponent>());
        AddStep("the first stage opens", request.Open);
        AddUntilStep("the first stage shows", () => Showing("rating_appreciate_your_feedback"));
        if (_stage == ".Second")
        {
            AddStep("yes", () => Popup!.GreenButton());
            AddUntilStep("the second stage shows", () => Showing("thank_you"));
        }
        if (_stage == ".Feedback")
        {
            AddStep("not really", () => Popup!.RedButton());
            AddUntilStep("the feedback address shows", () => Showing("rating_sorry_to_hear"));
        }
    }

    GenericPopupState? Popup => _ui?.Fsm.CurrentState as GenericPopupState;

    bool Showing(string titleKey) => Popup is { } popup && popup.Title == Localization.GetText(titleKey);

    /// <summary>The game's rating request, with its popups opened straight away and its answers only logged.</summary>
    sealed class Stages(Component runner) : DUNRatingRequestManager(runner, null, new Messenger())
    {
        public void Open() => ShowRatingRequestPopup(answer => Log.Info("The rating request was answered " + (answer ? "yes" : "no") + "."));
    }
}
