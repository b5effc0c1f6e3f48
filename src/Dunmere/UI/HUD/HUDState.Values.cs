using Stage;

public partial class HUDState
{
    static readonly string[] AllKeys =
    [
        DUNGameState.LevelKey, DUNGameState.GiftedBalanceKey, DUNGameState.EarnedBalanceKey,
        DUNIslandState.HappinessKey, DUNIslandState.PopulationKey, DUNIslandState.EmployeesKey, DUNIslandState.TransportKey,
    ];

    /// <summary>Redraws every value of the HUD (after a language change too).</summary>
    public void UpdateAll()
    {
        foreach (string key in AllKeys)
            GameStateValueChanged(key, null, null);
    }

    /// <summary>
    /// One value of the game state or of the open island changed: redraws the widgets that show it. The
    /// bars share one scale, the largest of housing, jobs, happiness and population, so they compare.
    /// </summary>
    public void GameStateValueChanged(string key, object? oldValue, object? newValue)
    {
        if (key == null || HudView is not { } view)
            return;
        if (key.StartsWith(DUNGameState.UnlockedIslandKey, StringComparison.Ordinal))
        {
            if (oldValue is true)
                return;
            if (newValue is true)
                view.ShowWorldMapExclamationMark();
            return;
        }
        DUNIslandState? island = _islandState != null && _islandState ? _islandState : SceneObject.FindObjectOfType<DUNIslandState>();
        if (island == null)
            return;
        DUNGameState? game = DUNGameState.InstanceIfAvailable;
        bool global = game != null && (alwaysShowGlobalState || WorldMapController.InstanceIfAvailable?.IsWorldMapVisible == true);
        int population, housing, employees, jobs, happiness;
        if (global)
        {
            population = game!.GlobalPopulation;
            housing = game.GlobalHousing;
            employees = game.GlobalEmployees;
            jobs = game.GlobalJobs;
            happiness = game.GlobalHappiness;
        }
        else
        {
            population = island.Population;
            housing = island.Housing;
            employees = island.Employees;
            jobs = island.Jobs;
            happiness = island.AvailableHappiness;
        }
        int scale = Math.Max(Math.Max(housing, jobs), Math.Max(happiness, population));

        if (key == DUNGameState.LevelKey && game != null)
            view.UpdateLevel(game);
        if (key is DUNGameState.EarnedBalanceKey or DUNGameState.GiftedBalanceKey && game != null)
            view.UpdateBalance(game);
        if (key is DUNIslandState.HappinessKey or DUNIslandState.HousingKey or DUNGameState.GlobalHappinessKey or DUNGameState.GlobalHousingKey)
            view.UpdateHappiness(happiness, housing);
        if (key is DUNIslandState.PopulationKey or DUNIslandState.HousingKey or DUNGameState.GlobalPopulationKey or DUNGameState.GlobalHousingKey)
            view.UpdatePopulation(scale != 0 ? population / (float)scale : 0f, population, housing);
        if (key is DUNIslandState.EmployeesKey or DUNIslandState.JobsKey or DUNGameState.GlobalEmployeesKey or DUNGameState.GlobalJobsKey)
            view.UpdateEmployees(scale != 0 ? employees / (float)scale : 0f, employees, jobs);
        if (key == DUNIslandState.TransportKey)
            view.UpdateTransport(1.0f, VARNEEngine.Formatter.Instance.Display(island.Transport, "N0"));
    }

    /// <summary>The goal groups whose quests carry rewards: the quests and the daily quests.</summary>
    static readonly string[] RewardGroups = ["quests", "daily_quests"];

    /// <summary>The number of rewards waiting to be claimed, on the quests button.</summary>
    public void UpdateRewardBadge() => HudView?.SetRewardBadge(CountClaimableRewards());

    /// <summary>Achieved, unclaimed levels of the active quests of the quests and the daily quests, as the quest list's badges count them.</summary>
    public static int CountClaimableRewards() => RewardGroups.Sum(QuestListView.CountClaimable);

    public void OnDependencyAchievedChanged(Engine.DependencyTree.Dependency dependency, bool value) => UpdateRewardBadge();

    public void OnDependencyActiveChanged(Engine.DependencyTree.Dependency dependency, bool value) => UpdateRewardBadge();

    public void OnDependencyRewardClaimed(Engine.DependencyTree.Dependency dependency, bool value) => UpdateRewardBadge();

    Engine.DependencyTree.DependencyTree? _tree;

    void SubscribeTree()
    {
        UnsubscribeTree();
        _tree = Engine.DependencyTree.DependencyTree.InstanceIfAvailable;
        if (_tree == null)
            return;
        _tree.DependencyAchievedChangedEvent += OnDependencyAchievedChanged;
        _tree.DependencyActiveChangedEvent += OnDependencyActiveChanged;
        _tree.DependencyRewardClaimedEvent += OnDependencyRewardClaimed;
    }

    void UnsubscribeTree()
    {
        if (_tree != null && Engine.DependencyTree.DependencyTree.IsAvailable)
        {
            _tree.DependencyAchievedChangedEvent -= OnDependencyAchievedChanged;
            _tree.DependencyActiveChangedEvent -= OnDependencyActiveChanged;
            _tree.DependencyRewardClaimedEvent -= OnDependencyRewardClaimed;
        }
        _tree = null;
    }

    /// <summary>The sale button's kind for what a sale covers: "" for no sale, null for a sale of none of the shown kinds.</summary>
    public static string? SaleType(bool hasSale, bool cash, bool gold, bool expansions, bool offerwall)
    {
        if (!hasSale)
            return string.Empty;
        if (gold && cash)
            return "cash_gold";
        if (gold)
            return "gold";
        if (cash)
            return "cash";
        if (expansions)
            return "expansions";
        return offerwall ? "offerwall" : null;
    }

    /// <summary>Shows the sale's kind on the sale button; a sale of other items leaves it as it is.</summary>
    public void OnSaleChanged(bool hasSale, bool cash, bool gold, bool expansions, bool offerwall)
    {
        _saleCoversCashOnly = hasSale && cash && !gold;
        if (SaleType(hasSale, cash, gold, expansions, offerwall) is { } type)
            HudView?.SetSale(type);
    }

    bool _saleCoversCashOnly;

    /// <summary>The rewarded video for free gold: the button shows only while one is ready.</summary>
    public void OnVideoAvailabilityChanged() => HudView?.SetWatchVideoButtonVisible(VideoReady);

    /// <summary>Whether the rewarded video for free gold may play now.</summary>
    protected virtual bool VideoReady => DUN.VideoAds1Manager.InstanceIfAvailable is { IsReady: true };

    DUN.VideoAds1Manager? _videos;

    // The manager may come after the HUD (it is made with the game scene's managers); each Init looks again.
    void SubscribeVideos()
    {
        DUN.VideoAds1Manager? videos = DUN.VideoAds1Manager.InstanceIfAvailable;
        if (ReferenceEquals(videos, _videos))
            return;
        UnsubscribeVideos();
        _videos = videos;
        if (_videos != null)
            _videos.AvailabilityChangedEvent += OnVideoAvailabilityChanged;
    }

    void UnsubscribeVideos()
    {
        if (_videos != null && DUN.VideoAds1Manager.IsAvailable)
            _videos.AvailabilityChangedEvent -= OnVideoAvailabilityChanged;
        _videos = null;
    }
}
