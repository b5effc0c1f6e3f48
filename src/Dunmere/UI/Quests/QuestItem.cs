using System.Globalization;
using Engine.DependencyTree;
using Stage;
using Stage.Widgets;
using VARNE.Core;
using VARNEEngine;

/// <summary>
/// One quest of the quest list with its current level: the first level not yet both achieved and claimed.
/// It follows the quest and the level through their events, so progress and completion show at once,
/// and claims the level's reward (with the quest's, when that completes it).
/// </summary>
public class QuestItem : Component
{
    public const string CashSpriteName = "cash_small";
    public const string GoldSpriteName = "gold_small";
    public const string XPSpriteName = "xp_small";

    /// <summary>The picture of a quest whose content names none.</summary>
    public const string DefaultSpriteName = "icon_quests";

    public Label? NameLabel;
    public Label? RewardLabel;
    public SpriteWidget? QuestTypeIcon;
    public SpriteWidget? QuestTypeIconAchieved;
    public Label? ProgressLabel;
    public ProgressBar? ProgressBar;
    public SpriteWidget? currencyIcon;
    public SceneObject? ClaimRewardObject;
    public Button? ClaimRewardButton;

    /// <summary>The list this item stands in; its sound plays only while that list is open.</summary>
    public GUIView? ListView;

    Dependency? _quest;
    Dependency? _level;
    bool _levelWasClaimable;
    DUN.VideoAds1Manager? _videos;

    public DUNEnums.QuestTab TabType { get; set; }

    public Dependency? Quest => _quest;

    public Dependency? Level => _level;

    public bool IsVideoQuest => _quest?.Identifier?.Contains("videos_gold", StringComparison.Ordinal) == true;

    /// <summary>The text of the name label (without markup).</summary>
    public string NameText { get; private set; } = string.Empty;

    public string ProgressText { get; private set; } = string.Empty;

    public string RewardText { get; private set; } = string.Empty;

    /// <summary>Times this item played the achievement sound.</summary>
    public int AchievementSoundsPlayed { get; private set; }

    public void Initialize(Dependency quest)
    {
        ArgumentNullException.ThrowIfNull(quest);
        _quest = quest;
        quest.AchievedChangedEvent += OnAchievedChanged;
        foreach (Dependency level in quest.Children)
            level.AchievedChangedEvent += OnLevelAchievedChanged;
        if (IsVideoQuest && DUN.VideoAds1Manager.InstanceIfAvailable is { } videos)
        {
            _videos = videos;
            videos.AvailabilityChangedEvent += OnVideoAvailabilityChanged;
        }
        ShowQuest();
    }

    protected override void OnDestroyed()
    {
        if (_videos != null && DUN.VideoAds1Manager.IsAvailable)
            _videos.AvailabilityChangedEvent -= OnVideoAvailabilityChanged;
        _videos = null;
        if (_quest != null)
        {
            _quest.AchievedChangedEvent -= OnAchievedChanged;
            foreach (Dependency level in _quest.Children)
                level.AchievedChangedEvent -= OnLevelAchievedChanged;
        }
        _quest = null;
        ForgetLevel();
        base.OnDestroyed();
    }

    public void ShowQuest()
    {
        if (_quest == null)
            return;
        SceneObject.SetActive(true);
        bool done = _quest.IsAchieved && _quest.RewardClaimed;
        string sprite = _quest.SpriteName ?? DefaultSpriteName;
        SpriteWidget? target = QuestTypeIcon;
        if (QuestTypeIconAchieved != null && !ReferenceEquals(QuestTypeIconAchieved, QuestTypeIcon))
        {
            QuestTypeIconAchieved.SceneObject.SetActive(done);
            QuestTypeIcon?.SceneObject.SetActive(!done);
            if (done)
            {
                target = QuestTypeIconAchieved;
                sprite = _quest.AchievedSpriteName ?? sprite;
            }
        }
        else
        {
            QuestTypeIcon?.SceneObject.SetActive(true);
            if (done && _quest.AchievedSpriteName != null)
                sprite = _quest.AchievedSpriteName;
        }
        if (target != null)
        {
            target.SpriteName = sprite;
            (int w, int h) = FitIcon(target);
            target.SetSize(w, h);
        }
        FindCurrentLevel();
    }

    /// <summary>The icon's size: 225 wide for a wide picture, 180 high otherwise, keeping its proportions.</summary>
    public static (int Width, int Height) FitIcon(int spriteWidth, int spriteHeight)
    {
        if (spriteWidth <= 0 || spriteHeight <= 0)
            return (180, 180);
        return spriteWidth > spriteHeight ? (225, spriteHeight * 225 / spriteWidth) : (spriteWidth * 180 / spriteHeight, 180);
    }

    static (int Width, int Height) FitIcon(SpriteWidget widget)
    {
        (int w, int h) = widget.Atlas?.GetSprite(widget.SpriteName ?? string.Empty) is { } s ? ((int)s.Size.X, (int)s.Size.Y) : (180, 180);
        // Scaled to the card: the icons are drawn at their atlas size, the card leaves room for 96 of 180.
        (int fw, int fh) = FitIcon(w, h);
        return (fw * IconScalePercent / 100, fh * IconScalePercent / 100);
    }

    /// <summary>The card shows the fitted icon at this share of its size, the cards being smaller than a phone's.</summary>
    public const int IconScalePercent = 50;

    public void FindCurrentLevel() => FindCurrentLevel(false);

    /// <summary>
    /// The level shown: the first one met and not claimed, else the first not both met and claimed, else
    /// the last. Some quests' levels may be met in any order (the first building of each kind), and a met
    /// level behind an unmet one must still be the one the player claims, as the badges count it.
    /// </summary>
    void FindCurrentLevel(bool turnedClaimable)
    {
        ForgetLevel();
        if (_quest == null || _quest.Children.Count == 0)
        {
            ShowLevel();
            return;
        }
        _level = _quest.Children.FirstOrDefault(IsClaimable)
            ?? _quest.Children.FirstOrDefault(c => !(c.IsAchieved && c.RewardClaimed))
            ?? _quest.Children[^1];
        _level.AchievedChangedEvent += OnAchievedChanged;
        _level.ProgressValueChangedEvent += OnProgressChanged;
        _levelWasClaimable = !turnedClaimable && IsClaimable(_level);
        ShowLevel();
    }

    // A level other than the shown one was met while the shown one cannot be claimed: show the met one.
    void OnLevelAchievedChanged(Dependency node, bool achieved)
    {
        if (achieved && !ReferenceEquals(node, _level) && (_level == null || !IsClaimable(_level)))
            FindCurrentLevel(true);
    }

    void ForgetLevel()
    {
        if (_level == null)
            return;
        _level.AchievedChangedEvent -= OnAchievedChanged;
        _level.ProgressValueChangedEvent -= OnProgressChanged;
        _level = null;
    }

    static bool IsClaimable(Dependency level) => level.IsAchieved && !level.RewardClaimed;

    public void ShowLevel()
    {
        if (_level == null || _quest == null)
            return;
        Dependency source = _level.HasTitle ? _level : _quest;
        string name = string.Empty;
        if (source.HasTitle)
        {
            string? key = source.IsQuantityTitle
                ? (DUNUtilities.IsSingular(_level.ProgressMaximumValue) ? source.TitleSingular : source.TitlePlural)
                : source.Title;
            if (key != null)
            {
                object?[] args = [.. _level.TitleArguments];
                name = Format(Localization.GetText(key), args);
                if (NameLabel != null)
                    LocalizedText.Of(NameLabel).Set(key, args);
            }
        }
        NameText = name;
        if (name.Length == 0 && NameLabel != null)
            PopupKit.SetText(NameLabel, string.Empty);

        int max = _level.ProgressMaximumValue, value;
        if (_level.IsAchieved)
        {
            value = max;
            ProgressBar?.SceneObject.SetActive(!_level.RewardClaimed);
        }
        else
        {
            value = _level.ProgressValue;
            ProgressBar?.SceneObject.SetActive(true);
        }
        if (ProgressBar != null)
            ProgressBar.Value = max != 0 ? value / (float)max : 0f;
        float modifier = _level.ValueModifier;
        Formatter f = Formatter.Instance;
        ProgressText = f.Display((long)Math.Floor(value / modifier), "N0") + " / " + f.Display((long)Math.Floor(max / modifier), "N0");
        if (ProgressLabel != null)
            PopupKit.SetText(ProgressLabel, ProgressText);

        bool claimable = IsClaimable(_level);
        if (claimable)
        {
            // Once, when the level turns claimable before the player's eyes; not at every refresh.
            if (!_levelWasClaimable && ListView != null && ListView.IsOpen)
            {
                AchievementSoundsPlayed++;
                DUNAudioManager.InstanceIfAvailable?.PlayAudioClip(DUNEnums.AudioClipType.Achievement);
            }
            EnableClaimButton();
        }
        else
        {
            DisableClaimButton();
        }
        _levelWasClaimable = claimable;

        if (_level.RewardClaimed)
        {
            RewardText = string.Empty;
        }
        else
        {
            Currencies r = _level.Reward;
            (string currency, string icon) = DUNUtilities.HasCash(r) ? (DUNGameState.CashCurrency, CashSpriteName)
                : DUNUtilities.HasGold(r) ? (DUNGameState.GoldCurrency, GoldSpriteName)
                : (DUNGameState.XPCurrency, XPSpriteName);
            RewardText = f.GameCurrency(r.GetValue(currency));
            if (currencyIcon != null)
                currencyIcon.SpriteName = icon;
        }
        if (RewardLabel != null)
            PopupKit.SetText(RewardLabel, RewardText);
    }

    static string Format(string text, object?[] args)
    {
        try
        {
            return string.Format(CultureInfo.CurrentCulture, text, args);
        }
        catch (FormatException)
        {
            return text;
        }
    }

    public bool ClaimEnabled => ClaimRewardButton?.IsEnabled == true;

    public void EnableClaimButton()
    {
        ClaimRewardObject?.SetActive(true);
        if (ClaimRewardButton != null)
            ClaimRewardButton.IsEnabled = true;
    }

    public void DisableClaimButton()
    {
        ClaimRewardObject?.SetActive(false);
        if (ClaimRewardButton != null)
            ClaimRewardButton.IsEnabled = IsVideoQuest && DUN.VideoAds1Manager.InstanceIfAvailable?.IsReady == true;
    }

    public void OnClaimRewardClicked()
    {
        if (_level != null && _quest != null && !_level.RewardClaimed && _level.IsAchieved)
        {
            Currencies total = _level.Reward;
            if (_quest.IsAchieved && !_quest.RewardClaimed)
                total = (total + _quest.Reward)!;
            if (!total.IsEmpty())
            {
                DUNGameState.InstanceIfAvailable?.EarnCurrencies(total);
                ServiceLocator.Find<Messenger>()?.Invoke(new InterestingRatingTriggerEvent<DUNInterestingRatingTriggerEventType>(DUNInterestingRatingTriggerEventType.ClaimedAchievementAward));
            }
            _level.RewardClaimed = true;
            if (_quest.IsAchieved)
            {
                DUN.Analytics.QuestRewardClaimed(_quest.Identifier ?? string.Empty);
                _quest.RewardClaimed = true;
                ShowQuest();
            }
            else
            {
                FindCurrentLevel();
            }
        }
        else if (IsVideoQuest && DUN.VideoAds1Manager.InstanceIfAvailable is { } videos)
        {
            videos.ShowVideoQuestAd();
        }
    }

    public void OnAchievedChanged(Dependency node, bool achieved)
    {
        if (ReferenceEquals(node, _quest))
        {
            if (achieved)
                DUN.Analytics.QuestCompleted(node.Identifier ?? string.Empty);
            ShowQuest();
        }
        else if (ReferenceEquals(node, _level))
        {
            ShowLevel();
        }
    }

    public void OnProgressChanged(Dependency node, int value) => ShowLevel();

    public void OnVideoAvailabilityChanged()
    {
        if (IsVideoQuest && ClaimRewardButton != null && _level != null && (!_level.IsAchieved || _level.RewardClaimed))
            ClaimRewardButton.IsEnabled = DUN.VideoAds1Manager.InstanceIfAvailable?.IsReady == true;
    }
}
