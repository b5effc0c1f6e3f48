/*
 * Fills the quest popup from the DependencyTree and keeps it current. QuestListPopupState.Enter
 * calls ClearView and then InitView, which counts the badges, subscribes to the tree's events,
 * selects the stored tab and starts the count-down routine. A tab click goes through SetQuests,
 * which saves the choice, updates the buttons and title, and lets RefreshQuests rebuild the rows
 * from the chosen group's active children. The tree is read as three tiers: group, quest, level.
 * _activeTab decides whether a selection is new, and _tree records that the events are hooked up
 * until OnDestroyed releases them.
 */
using System.Collections;
using System.Numerics;
using Engine.DependencyTree;
using Stage;
using Stage.Widgets;
using VARNE.Storage;
using VARNEEngine;

/// <summary>
/// The quest list's view: the daily and the regular quests on two tabs with badges counting the levels
/// waiting to be claimed, the time to the next game day on the daily tab, and the quests of the chosen tab
/// as a row of items. The tab shown last is kept in the saved game.
/// </summary>
public class QuestListView : PopupBaseView
{
    public const string DailyQuestsDependencyIdentifier = "daily_quests";
    public const string RegularQuestsDependencyIdentifier = "quests";
    public const string ActiveTabStorageKey = "QuestsView.ActiveTab";
    public const DUNEnums.QuestTab DefaultTab = DUNEnums.QuestTab.DailyQuests;

    public Label? Title;
    public Button[] TabButtons = [];
    public Button? DailyQuestsButton;
    public Label? dailyQuestsBadge;
    public Button? RegularQuestsButton;
    public Label? regularQuestsBadge;
    public ScrollView? ScrollView;
    public DUN.PivotGrid? GridView;
    /// <summary>Makes one quest item under the given parent (the toolkit builds objects, it does not copy them).</summary>
    public Func<Transform, QuestItem>? QuestsTemplate;
    public Label? CountDownLabel;

    /// <summary>
    /// Starts at None so that the first real tab passed to SetQuests counts as a change and builds
    /// the list. ClearView leaves it alone, so entering again with the same tab keeps the existing
    /// rows.
    /// </summary>
    DUNEnums.QuestTab _activeTab = DUNEnums.QuestTab.None;
    readonly List<Dependency> _quests = [];
    /// <summary>
    /// The tree whose events are subscribed, or null when none are; Subscribe uses it to avoid
    /// hooking the handlers twice.
    /// </summary>
    DependencyTree? _tree;
    RoutineHandle? _countDown;

    public DUNEnums.QuestTab ActiveTab => _activeTab;

    public IReadOnlyList<Dependency> Quests => _quests;

    /// <summary>The items now listed, in order.</summary>
    public IReadOnlyList<QuestItem> Items => GridView == null ? [] : [.. GridView.SceneObject.GetComponentsInChildren<QuestItem>()];

    /// <summary>How many times the list was rebuilt (for telling a rebuild from a kept list).</summary>
    public int Rebuilds { get; private set; }

    /// <summary>
    /// Null while the badge is hidden. SetBadge leaves the old number in a hidden label, so the
    /// text alone would not tell.
    /// </summary>
    public string? DailyBadgeText => dailyQuestsBadge is { } b && b.SceneObject.ActiveSelf ? Plain(b) : null;

    public string? RegularBadgeText => regularQuestsBadge is { } b && b.SceneObject.ActiveSelf ? Plain(b) : null;

    static string Plain(Label l) => l.Text.Replace("[b]", string.Empty, StringComparison.Ordinal).Replace("[/b]", string.Empty, StringComparison.Ordinal);

    static Dictionary<string, object?> GameRoot => Storage.Get(StorageLifecycle.Game)!.Root;

    /// <inheritdoc/>
    public override void Open()
    {
        FPSLimiter.InstanceIfAvailable?.PushUnlimitedFPSRequest(this);
        base.Open();
        // The list clips in a panel of its own, which must stay above the popup's raised panel.
        if (ScrollView?.Panel is { } list)
            list.Depth = PanelDepth + 1;
    }

    /// <inheritdoc/>
    public override void Close()
    {
        FPSLimiter.InstanceIfAvailable?.PopUnlimitedFPSRequest(this);
        base.Close();
    }

    /// <summary>
    /// Shows the stored tab's buttons, title and count-down without setting _activeTab, which
    /// leaves the selection and the row building to InitView.
    /// </summary>
    public void ClearView()
    {
        dailyQuestsBadge?.SceneObject.SetActive(false);
        regularQuestsBadge?.SceneObject.SetActive(false);
        SetQuestTabElements(StoredTab());
    }

    public void InitView()
    {
        UpdateBadges();
        Subscribe();
        SetQuests(StoredTab());
        // A view entered again still has its earlier routine, which must stop or two would tick
        // side by side.
        if (_countDown != null)
            StopRoutine(_countDown);
        _countDown = StartRoutine(CountDownRoutine());
    }

    void Subscribe()
    {
        if (_tree != null || DependencyTree.InstanceIfAvailable is not { } tree)
            return;
        _tree = tree;
        tree.DependencyAchievedChangedEvent += OnDependencyAchievedChanged;
        tree.DependencyActiveChangedEvent += OnDependencyActiveChanged;
        tree.DependencyRewardClaimedEvent += OnDependencyRewardClaimed;
    }

    protected override void OnDestroyed()
    {
        if (_tree != null && DependencyTree.IsAvailable)
        {
            _tree.DependencyAchievedChangedEvent -= OnDependencyAchievedChanged;
            _tree.DependencyActiveChangedEvent -= OnDependencyActiveChanged;
            _tree.DependencyRewardClaimedEvent -= OnDependencyRewardClaimed;
        }
        _tree = null;
        base.OnDestroyed();
    }

    /// <summary>The tab kept in the saved game; the daily tab when none is kept or the kept text is no tab.</summary>
    public static DUNEnums.QuestTab StoredTab()
    {
        // A missing value, or one that is not a string, turns into the default tab's name and so
        // raises no warning.
        string text = GameRoot.GetValueOrDefault(ActiveTabStorageKey) as string ?? DefaultTab.ToString();
        // TryParse also accepts digits, even a number that belongs to no tab, so IsDefined has to
        // confirm the result.
        if (Enum.TryParse(text, out DUNEnums.QuestTab tab) && Enum.IsDefined(tab))
            return tab;
        Log.Warning("Could not parse quest tab '" + text + "'. Falling back to " + DefaultTab + ".");
        return DefaultTab;
    }

    public void OnDailyQuestsClicked() => SetQuests(DUNEnums.QuestTab.DailyQuests);

    public void OnRegularQuestsClicked() => SetQuests(DUNEnums.QuestTab.RegularQuests);

    public void SetQuests(DUNEnums.QuestTab tab)
    {
        if (tab == _activeTab)
            return;
        _activeTab = tab;
        GameRoot[ActiveTabStorageKey] = tab.ToString();
        SetQuestTabElements(tab);
        RefreshQuests();
    }

    public void SetQuestTabElements(DUNEnums.QuestTab tab)
    {
        switch (tab)
        {
            case DUNEnums.QuestTab.RegularQuests:
                ActivateTabButton(RegularQuestsButton);
                CountDownLabel?.SceneObject.SetActive(false);
                break;
            case DUNEnums.QuestTab.DailyQuests:
                ActivateTabButton(DailyQuestsButton);
                CountDownLabel?.SceneObject.SetActive(true);
                UpdateCountDownLabel();
                break;
            default:
                ActivateTabButton(null);
                if (Title != null)
                    LocalizedText.Of(Title).Set("quests.title");
                CountDownLabel?.SceneObject.SetActive(false);
                break;
        }
    }

    /// <summary>
    /// Passing null enables all the tabs and leaves the title as it is, which is why the default
    /// case above sets the title itself.
    /// </summary>
    public void ActivateTabButton(Button? button)
    {
        foreach (Button b in TabButtons)
        {
            bool active = ReferenceEquals(b, button);
            b.IsEnabled = !active;
            if (active && Title != null && GetLocalizeKey(b) is { } key)
                LocalizedText.Of(Title).Set(key);
        }
    }

    /// <summary>The key the tab's label shows, or none.</summary>
    public static string? GetLocalizeKey(Component? o) =>
        o?.SceneObject.GetComponentsInChildren<LocalizedText>(includeInactive: true).FirstOrDefault()?.Key is { Length: > 0 } key ? key : null;

    /// <summary>
    /// _quests is filled even when there is no grid or template to show it; Rebuilds counts only
    /// the passes that go on to build rows.
    /// </summary>
    public void RefreshQuests()
    {
        _quests.Clear();
        string? group = _activeTab switch
        {
            DUNEnums.QuestTab.DailyQuests => DailyQuestsDependencyIdentifier,
            DUNEnums.QuestTab.RegularQuests => RegularQuestsDependencyIdentifier,
            _ => null,
        };
        if (group != null && DependencyTree.InstanceIfAvailable is { } tree && tree.TryGetDependency(group, out Dependency? node) && node != null)
            _quests.AddRange(node.Children.Where(c => c.IsActive));
        if (GridView == null || QuestsTemplate == null)
            return;
        Rebuilds++;
        Transform grid = GridView.Transform;
        // Runs backwards because detaching a child shifts the indices of those after it.
        for (int i = grid.ChildCount - 1; i >= 0; i--)
        {
            SceneObject child = grid.GetChild(i).SceneObject;
            // Detached before being destroyed, so that Items and Reposition no longer find the old
            // row under the grid, even if the destruction is carried out later.
            child.Transform.SetParent(null);
            SceneObject.Destroy(child);
        }
        foreach (Dependency quest in _quests)
        {
            QuestItem item = QuestsTemplate(grid);
            item.Transform.LocalScale = Vector3.One;
            item.TabType = _activeTab;
            item.ListView = this;
            item.Initialize(quest);
        }
        LayOut();
    }

    void LayOut()
    {
        if (GridView == null)
            return;
        int count = _quests.Count;
        Panel? panel = ScrollView?.Panel;
        // The soft edge is taken off both sides: a clip region 980 wide with a softness of 12
        // leaves 956. Three cells of 240 take 720 and are centred; four take 960, so the row
        // starts at the left with the grid at 120 - 478 = -358, half a cell in from the visible
        // edge at -478. Without a panel everything counts as fitting.
        float visible = panel != null ? panel.BaseClipRegion.Z - (2 * panel.ClipSoftness.X) : float.MaxValue;
        if (count > 0 && visible < GridView.cellWidth * count)
        {
            GridView.pivot = DUN.PivotGrid.Pivot.MiddleLeft;
            GridView.Transform.LocalPosition = new Vector3((GridView.cellWidth / 2f) - (visible / 2f), 0f, 0f);
        }
        else
        {
            GridView.pivot = DUN.PivotGrid.Pivot.MiddleCenter;
            GridView.Transform.LocalPosition = Vector3.Zero;
        }
        GridView.Reposition();
        if (panel != null)
            panel.ClipOffset = Vector2.Zero;
        if (ScrollView != null)
        {
            ScrollView.Stop();
            Vector3 p = ScrollView.Transform.LocalPosition;
            ScrollView.Transform.LocalPosition = p with { X = 0f };
        }
    }

    /// <summary>The claimable levels of the active quests of a group.</summary>
    public static int CountClaimable(string group)
    {
        // Counts levels, not quests: an active quest with three achieved levels, one of them
        // claimed, adds 2. An unknown group or an absent tree gives 0.
        if (DependencyTree.InstanceIfAvailable is not { } tree || !tree.TryGetDependency(group, out Dependency? node) || node == null)
            return 0;
        return node.Children.Where(q => q.IsActive).Sum(q => q.Children.Count(l => l.IsAchieved && !l.RewardClaimed));
    }

    public void UpdateBadges()
    {
        SetBadge(regularQuestsBadge, CountClaimable(RegularQuestsDependencyIdentifier));
        SetBadge(dailyQuestsBadge, CountClaimable(DailyQuestsDependencyIdentifier));
    }

    static void SetBadge(Label? badge, int count)
    {
        if (badge == null)
            return;
        badge.SceneObject.SetActive(count > 0);
        if (count > 0)
            PopupKit.SetText(badge, Formatter.Instance.Display(count, "N0"));
    }

    public void UpdateCountDownLabel()
    {
        if (CountDownLabel == null)
            return;
        // No current day and an overdue one both show as zero time left.
        int seconds = Daily.Instance.CurrentDay?.CalculateTimeRemaining() ?? 0;
        LocalizedText.Of(CountDownLabel).Set("quests.newday", Formatter.FormatTimeLeft((long)Math.Max(0, seconds)));
    }

    /// <summary>
    /// Never ends by itself; InitView stops it through the stored handle. It goes on ticking on the
    /// regular tab, where the label it updates is hidden.
    /// </summary>
    IEnumerator CountDownRoutine()
    {
        while (true)
        {
            UpdateCountDownLabel();
            yield return new WaitForSeconds(0.5f);
        }
    }

    public void OnDependencyAchievedChanged(Dependency dependency, bool value) => UpdateBadges();

    public void OnDependencyRewardClaimed(Dependency dependency, bool value) => UpdateBadges();

    public void OnDependencyActiveChanged(Dependency dependency, bool value)
    {
        UpdateBadges();
        // A change to a listed quest rebuilds the rows, which drops it once it is inactive;
        // changes elsewhere in the tree touch only the badges.
        if (_quests.Contains(dependency))
            RefreshQuests();
    }
}
