using DUN.Art.UI;
using Stage;
using Stage.Widgets;

/// <summary>
/// Builds the game scene's interface: the UI root, the state machine with the HUD as its start state,
/// the generic popup and the placement confirm bar, and the popup manager that opens popups on it.
/// Further screens add their states under <see cref="FiniteStateMachine"/>'s object before it starts.
/// </summary>
public sealed class GameUIBuilder
{
    GameUIBuilder(UIRoot root, FiniteStateMachine fsm, HUDState hud, PopupManager popups)
    {
        Root = root;
        Fsm = fsm;
        Hud = hud;
        Popups = popups;
    }

    public UIRoot Root { get; }

    public FiniteStateMachine Fsm { get; }

    public HUDState Hud { get; }

    public PopupManager Popups { get; }

    /// <summary>The UI root at the theme's reference height, fitted to wide and narrow windows.</summary>
    public static UIRoot MakeRoot()
    {
        UIRoot root = new SceneObject("UI Root").AddComponent<UIRoot>();
        root.ManualHeight = UITheme.ReferenceHeight;
        root.ManualWidth = 1280;
        root.FitWidth = true;
        root.UpdateScale();
        return root;
    }

    /// <summary>Builds the interface; the machine starts (enters the HUD) in its first update.</summary>
    public static GameUIBuilder Build(UIRoot? root = null)
    {
        root ??= MakeRoot();
        FiniteStateMachine fsm = new SceneObject("UI States").AddComponent<FiniteStateMachine>();
        fsm.StateSwitching += VadoZeZadeZidudUvudeve.CloseOnStateSwitch;
        HUDState hud = PopupKit.Add<HUDState>(nameof(HUDState), fsm.Transform, 0, 0);
        HUDBuilder.Build(hud, root);
        fsm.StartState = hud;
        GenericPopupBuilder.Build(fsm, root);
        HUDConfirmBuilder.Build(fsm, root);
        DownloadPopupViewsBuilder.BuildChoice<DownloadChoicePopupState>(fsm, root);
        DownloadPopupViewsBuilder.BuildProgress<DownloadProgressPopupState>(fsm, root);
        SettingsPopupBuilder.Build(fsm, root);
        LanguagePopupBuilder.Build(fsm, root);
        AccountPopupsBuilder.Build(fsm, root);
        QuestListPopupBuilder.Build(fsm, root);
        DailyRewardPopupBuilder.Build(fsm, root);
        SpeedupPopupsBuilder.Build(fsm, root);
        QueuePopupsBuilder.Build(fsm, root);
        RewardPopupsBuilder.Build(fsm, root);
        LeaderboardsPopupBuilder.Build<LeaderboardsPopupState>(fsm, root);
        PromoPopupsBuilder.BuildPromo<PromoPopupState>(fsm, root);
        PromoPopupsBuilder.BuildOtherGames<OtherGamesPopupState>(fsm, root);
        ShopPopupBuilder.Build(fsm, root);
        BuildingPopupBuilder.Build(fsm, root);
        BuyExpansionPopupBuilder.Build(fsm, root);
        MoreCashGoldPopupStateBuilder.Build(fsm, root);
        // Every view starts closed. The machine closes them as it starts, but a scene activated at the end
        // of a frame is drawn once before anything in it has started: every popup and the whole HUD at once.
        foreach (State state in fsm.SceneObject.GetComponentsInChildren<State>(includeInactive: true))
            state.View?.SceneObject.SetActive(false);
        PopupManager popups = PopupManager.InstanceIfAvailable ?? new SceneObject(nameof(PopupManager)).AddComponent<PopupManager>();
        popups.Fsm = fsm;
        return new GameUIBuilder(root, fsm, hud, popups);
    }
}
