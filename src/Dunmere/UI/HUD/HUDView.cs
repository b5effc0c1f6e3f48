/*
 * Writes values handed in by callers to the HUD's widgets and keeps the current view state.
 * Nothing here polls the game: the Update and Set methods draw what they are given, and a widget
 * that is unset is skipped. Text passes through SetText, effect fills through SetFill and counts
 * through SetBadge. SetViewState stores the flag and then raises viewStateChangedEvent, which each
 * HUDViewStateListener uses to show or hide its own group. BottomPanelsShownIn reads the masks of
 * those same listeners to tell which marked panels belong to a state.
 */
using System.Globalization;
using DUN;
using Stage;
using Stage.Widgets;
using VARNEEngine;

/// <summary>
/// The HUD's view: the head-up display over the island and the world map. It draws what the HUD state
/// hands it, forwards every click to the state, and holds the view-state flag that shows and hides the
/// widget groups of each situation. It opens without the popup sound and stays open under popups.
/// </summary>
public partial class HUDView : GUIView
{
    public const int HighestLevel = 150;

    public Label? LevelLabel, LevelProgressLabel;
    public Label? HappynessLabel, PopulationLabel, JobsLabel, TransportLabel;
    public ProgressBar? LevelProgressbar, HappynessProgressbar, PopulationProgressbar, JobsProgressbar, TransportProgressbar;
    public SpriteWidget? HappynessSprite, TransportSprite;
    public CurrencyProgressbarTweenHelper? moneyTweenHelper, goldTweenHelper;
    public Grid? NotificationsGrid;
    /// <summary>
    /// ShowArrowAboveButtonIndex addresses these by position, so their order matters to its
    /// callers; while the array is empty every index is refused with a warning and the arrow is
    /// hidden.
    /// </summary>
    public Widget[] TutorialButtons = [];
    public SceneObject? QuitTutorialButton;
    public Widget? AttentionArrow;
    public Widget? worldMapExclamationMark;
    public Button? SaleIcon;
    public Label? SaleLabel;
    public SceneObject? speedupButton;
    public Label? speedupCostLabel;
    public Label? rewardBadgeLabel, craneBadgeLabel, bulldozerBadgeLabel;
    public Button? bulldozerButton;
    public Label? visitingRankLabel, visitingNameLabel, visitingLevelLabel;
    public ProgressBar? visitingLevelProgressBar;
    public Label? visitingLevelProgressLabel, visitingPopulationLabel, visitingIslandsLabel;
    public Button? likeButton;
    public SpriteWidget? thumbSprite;
    public Label? visitingVotesLeftLabel;
    public SceneObject? settingsAttentionParent;
    public SceneObject? votesLoginBalloon;
    public SpriteWidget? _collectEffect, _timeEffect, _craneEffect;
    public Tween? _effectsTween;
    public SceneObject? _watchVideoButton;
    public SceneObject? _starBarContainer;

    HUDViewState _viewState;
    Action<HUDViewState, HUDViewState>? _viewStateChanged;

    /// <summary>Raised with (old flag, new flag) when the flag changes.</summary>
    public event Action<HUDViewState, HUDViewState>? viewStateChangedEvent
    {
        add => Exchange(ref _viewStateChanged, value, true);
        remove => Exchange(ref _viewStateChanged, value, false);
    }

    /// <inheritdoc/>
    public override bool ShouldPlayPopupSfx => false;

    /// <summary>
    /// Null when the view's State is unset or of another type; the click handlers rely on that to
    /// do nothing.
    /// </summary>
    public HUDState? Hud => State as HUDState;

    /// <summary>
    /// Kept in the order added and without a check for duplicates, so a panel added twice is also
    /// yielded twice.
    /// </summary>
    readonly List<Widget> _bottomPanels = [];

    /// <summary>Marks a panel on the screen's bottom edge that the world map frames its islands above while it shows.</summary>
    public void AddBottomPanel(Widget panel) => _bottomPanels.Add(panel);

    /// <summary>The marked bottom panels shown in a view state.</summary>
    public IEnumerable<Widget> BottomPanelsShownIn(HUDViewState state)
    {
        // Runs lazily, as the caller enumerates, so adding a panel in the middle of a loop over
        // the result makes the list's enumerator throw.
        foreach (Widget panel in _bottomPanels)
        {
            HUDViewStateListener? listener = panel.SceneObject.GetComponent<HUDViewStateListener>();
            // A panel without a listener counts as shown in every state. Otherwise the mask
            // decides: Island and WorldMap combine to 5, so WorldMap (4) gives 4 and the panel is
            // yielded, while Visiting (8) gives 0 and it is not. An override on the listener is
            // not consulted.
            if (listener == null || (listener.CombinedStates & state) != 0)
                yield return panel;
        }
    }

    public HUDViewState ViewState
    {
        get => _viewState;
        set => SetViewState(value);
    }

    public void SetViewState(HUDViewState state)
    {
        // Setting the same flag again raises no event. The field starts at 0, which is no named
        // state, so the first real state always counts as a change.
        if (state == _viewState)
            return;
        HUDViewState old = _viewState;
        // Stored before the event is raised, so a handler that reads ViewState sees the new flag.
        // A listener that starts later missed the event and reads ViewState for itself.
        _viewState = state;
        _viewStateChanged?.Invoke(old, state);
    }

    public void UpdateLevel(DUNGameState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        SetText(LevelLabel, Formatter.Instance.Integer(state.Level));
        UpdateLevelProgress(state);
    }

    public void UpdateLevelProgress(DUNGameState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        // At level 150 the whole star bar is hidden, and its label and bar are left as they were.
        bool shown = state.Level != HighestLevel;
        _starBarContainer?.SetActive(shown);
        if (!shown)
            return;
        SetText(LevelProgressLabel, Formatter.Instance.Percentage(state.LevelProgress));
        if (LevelProgressbar != null)
            LevelProgressbar.Value = state.LevelProgress;
    }

    public void UpdateBalance(DUNGameState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        Currencies balance = state.Balance;
        moneyTweenHelper?.TweenTo((decimal)(float)balance.GetValue(DUNGameState.CashCurrency));
        goldTweenHelper?.TweenTo((decimal)(float)balance.GetValue(DUNGameState.GoldCurrency));
        // Redraws the level progress too, so a caller that reports a new balance need not do it
        // separately.
        UpdateLevelProgress(state);
    }

    /// <summary>The happiness face and share: happiness over housing, sad below 0.75, happy above 1.</summary>
    public void UpdateHappiness(int happiness, int housing)
    {
        // The cast keeps the fraction, since 60 / 100 in whole numbers would be 0. Negative
        // happiness is raised to 0, and no housing gives 0 instead of a division by zero. There is
        // no upper limit: 120 over 100 hands 1.2 to both the label and the bar.
        float ratio = housing != 0 ? MathF.Max(0f, happiness / (float)housing) : 0f;
        string sprite = HappinessSprite(happiness, housing);
        SetText(HappynessLabel, Formatter.Instance.Percentage(ratio));
        if (HappynessSprite != null)
            HappynessSprite.SpriteName = sprite;
        if (HappynessProgressbar != null)
            HappynessProgressbar.Value = ratio;
    }

    public static string HappinessSprite(int happiness, int housing)
    {
        // With no housing there is no ratio to judge, so the face is neutral although
        // UpdateHappiness shows a share of 0.
        if (housing == 0)
            return "smiley_ok";
        float ratio = MathF.Max(0f, happiness / (float)housing);
        // Both limits are exclusive: 60 of 100 is sad, 75 of 100 and 100 of 100 are ok, and 120 of
        // 100 is happy.
        return ratio < 0.75f ? "smiley_sad" : ratio > 1.0f ? "smiley_happy" : "smiley_ok";
    }

    /// <summary>
    /// The bar's progress is the caller's own figure and is not worked out from the two counts, so
    /// the caller must keep them in agreement.
    /// </summary>
    public void UpdatePopulation(float progress, int population, int housing)
    {
        SetText(PopulationLabel, string.Format(CultureInfo.InvariantCulture, "{0}/{1}", population, housing));
        if (PopulationProgressbar != null)
            PopulationProgressbar.Value = progress;
    }

    public void UpdateEmployees(float progress, int employees, int jobs)
    {
        SetText(JobsLabel, string.Format(CultureInfo.InvariantCulture, "{0}/{1}", employees, jobs));
        if (JobsProgressbar != null)
            JobsProgressbar.Value = progress;
    }

    public void UpdateTransport(float progress, string percentage)
    {
        SetText(TransportLabel, percentage);
        if (TransportProgressbar != null)
            TransportProgressbar.Value = progress;
        // Any progress short of 1 shows the needed icon, 0.99 included; the text comes ready-made
        // from the caller and plays no part in the choice.
        if (TransportSprite != null)
            TransportSprite.SpriteName = progress < 1.0f ? "icon_power_needed" : "power";
    }

    /// <summary>The sale button's picture for a sale kind; "expansions" shows none.</summary>
    public static string SaleSprite(string? type) => type switch
    {
        null or "" or "market" => "market",
        "cash_gold" => "sale_cash_and_gold",
        "cash" => "sale_cash",
        "gold" or "offerwall" => "sale_gold",
        "expansions" => string.Empty,
        _ => "market",
    };

    public void SetSale(string? type)
    {
        if (SaleIcon == null)
            return;
        string sprite = SaleSprite(type);
        // Set on the button as its normal picture and below on the sprite itself, so both hold the
        // same name.
        SaleIcon.NormalSprite = sprite;
        if (SaleIcon.GetComponent<SpriteWidget>() is { } picture)
            picture.SpriteName = sprite;
    }

    public void UpdateSaleExpiration(string? timeleft)
    {
        if (SaleLabel == null)
            return;
        // A null or empty time hides the label and leaves its old text; the next real time shows
        // it again. SetActive is called only when the visibility has to change.
        if (string.IsNullOrEmpty(timeleft))
        {
            if (SaleLabel.SceneObject.ActiveSelf)
                SaleLabel.SceneObject.SetActive(false);
            return;
        }
        if (!SaleLabel.SceneObject.ActiveSelf)
            SaleLabel.SceneObject.SetActive(true);
        SetText(SaleLabel, timeleft);
    }

    public void ShowWorldMapExclamationMark() => worldMapExclamationMark?.SceneObject.SetActive(true);

    public void SetWatchVideoButtonVisible(bool visible) => _watchVideoButton?.SetActive(visible);

    public void SetSettingsAttention(bool visible) => settingsAttentionParent?.SetActive(visible);

    public void SetRewardBadge(int num) => SetBadge(rewardBadgeLabel, num);

    public void SetCraneBadge(int num) => SetBadge(craneBadgeLabel, num);

    /// <summary>The bulldozer button is there only while a demolition is queued or running.</summary>
    public void SetBulldozerBadge(int num)
    {
        bulldozerButton?.SceneObject.SetActive(num > 0);
        SetBadge(bulldozerBadgeLabel, num);
    }

    /// <summary>
    /// Giving a cost also brings the button back after HideSpeedupButton, so no separate call to
    /// show it is needed.
    /// </summary>
    public void UpdateSpeedupCost(string cost)
    {
        if (speedupButton != null && !speedupButton.ActiveSelf)
            speedupButton.SetActive(true);
        SetText(speedupCostLabel, cost);
    }

    public void HideSpeedupButton()
    {
        if (speedupButton != null && speedupButton.ActiveSelf)
            speedupButton.SetActive(false);
    }

    public void SetTutorialButton(bool visible) => QuitTutorialButton?.SetActive(visible);

    /// <summary>
    /// The scores are, in order, level, population, islands and level progress in percent: a score4
    /// of 45 becomes 0.45 for the bar and its label. The rank is blanked, as no rank is passed in.
    /// </summary>
    public void SetVisitingInfo(string playername, int score1, int score2, int score3, int score4)
    {
        SetText(visitingNameLabel, playername);
        SetText(visitingLevelLabel, score1.ToString(CultureInfo.InvariantCulture));
        SetText(visitingPopulationLabel, score2.ToString(CultureInfo.InvariantCulture));
        SetText(visitingLevelProgressLabel, Formatter.Instance.Percentage(score4 / 100f));
        if (visitingLevelProgressBar != null)
            visitingLevelProgressBar.Value = score4 / 100f;
        SetText(visitingRankLabel, string.Empty);
        SetText(visitingIslandsLabel, score3.ToString(CultureInfo.InvariantCulture));
        // Reads the visited player from the world map controller and not from these arguments, so
        // the controller must already know that player.
        SetLikeButton();
    }

    public void UpdateCollectEffect(float fill) => SetFill(_collectEffect, fill);

    public void UpdateTimeEffect(float fill) => SetFill(_timeEffect, fill);

    public void UpdateCraneEffect(float fill) => SetFill(_craneEffect, fill);

    public void StartEffectHeartbeat()
    {
        if (_effectsTween == null)
            return;
        // Rewound first, so a call during a running heartbeat starts it over instead of letting it
        // carry on from the middle.
        _effectsTween.ResetToBeginning();
        _effectsTween.PlayForward();
    }

    static void SetFill(SpriteWidget? sprite, float fill)
    {
        if (sprite != null)
            sprite.FillAmount = fill;
    }

    /// <summary>
    /// Zero or less hides the badge without touching its text. The parent is switched along with
    /// the label only if it carries a sprite; under a plain container the label alone is switched,
    /// so its siblings stay as they are.
    /// </summary>
    static void SetBadge(Label? badge, int num)
    {
        if (badge == null)
            return;
        // The badge's label sits on its disc; the disc goes with it.
        SceneObject shown = badge.Transform.Parent?.SceneObject is { } disc && disc.GetComponent<SpriteWidget>() != null ? disc : badge.SceneObject;
        if (num <= 0)
        {
            shown.SetActive(false);
            return;
        }
        shown.SetActive(true);
        SetText(badge, Formatter.Instance.Integer(num));
    }

    static void SetText(Label? label, string text)
    {
        if (label != null)
            PopupKit.SetText(label, text);
    }

    /// <summary>
    /// Adds or removes a handler without a lock. Delegates are immutable, so each round builds a
    /// new one from the value last seen.
    /// </summary>
    static void Exchange(ref Action<HUDViewState, HUDViewState>? field, Action<HUDViewState, HUDViewState>? value, bool add)
    {
        Action<HUDViewState, HUDViewState>? old, now = field;
        do
        {
            old = now;
            var next = (Action<HUDViewState, HUDViewState>?)(add ? Delegate.Combine(old, value) : Delegate.Remove(old, value));
            // Stores the new delegate only if the field still holds old, and returns what it found
            // there. A different reference means another thread got in first, so the loop repeats
            // from that newer value and neither change is lost.
            now = Interlocked.CompareExchange(ref field, next, old);
        }
        while (!ReferenceEquals(now, old));
    }
}
