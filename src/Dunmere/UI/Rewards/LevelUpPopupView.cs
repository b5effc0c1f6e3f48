using System.Globalization;
using System.Numerics;
using DUN;
using Stage;
using Stage.Widgets;
using VARNEEngine;

/// <summary>
/// The level-up popup's view: the level on a star, the title, what the level gave, and either the
/// buildings it unlocks (up to ten icons, made once and reused) or a big reward picture.
/// </summary>
public class LevelUpPopupView : PopupBaseView
{
    public const int MaxBuildingsInPopup = 10;

    /// <summary>The base depth of the building icons.</summary>
    public const int IconDepth = 24;

    public Vector2 iconCanvas = new(190, 145);
    public Label? StarLabel;
    public Label? TitleLabel;
    public Widget? _subtitleWidget;
    public Label? SubtitleLabel;
    public Label? ThanksLabel;
    public Func<Transform, LevelUpBuilding>? levelUpBuildingTemplate;
    public SpriteWidget? CurrencyIcon;
    public Label? UnlockedBannerLabel;
    public PivotGrid? grid;
    public SceneObject? _bottomPane;
    public SceneObject? _rewardImageBig;
    public List<LevelUpBuilding> buildingsList = [];

    /// <inheritdoc/>
    public override void Open()
    {
        base.Open();
        MakeIcons();
    }

    /// <summary>The ten icons, made the first time and reused after.</summary>
    void MakeIcons()
    {
        if (buildingsList.Count > 0 || levelUpBuildingTemplate == null || grid == null)
            return;
        for (int i = 0; i < MaxBuildingsInPopup; i++)
            buildingsList.Add(levelUpBuildingTemplate(grid.Transform));
    }

    public void Initialise(int level, IReadOnlyList<DUNBuilding> newBuildings, Currencies reward)
    {
        ArgumentNullException.ThrowIfNull(newBuildings);
        // The opened-callback may come before the view's own opening has made the icons.
        MakeIcons();
        SetText(TitleLabel, string.Format(CultureInfo.CurrentCulture, Localization.GetText("you_have_reached_level"), Formatter.Instance.Integer(level)));
        SetText(UnlockedBannerLabel, Localization.GetText("new_buildings_available"));
        SetText(ThanksLabel, Localization.GetText("thank_you"));
        SetText(StarLabel, Formatter.Instance.Display(level, "N0"));
        SetReward(reward);
        SetBuildingIcons(newBuildings, level);
        SetPopupMode(newBuildings.Count);
    }

    public void SetReward(Currencies reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        (string Currency, string Word, string Sprite)? shown = null;
        foreach ((string currency, string word, string sprite) in Kinds)
        {
            if (reward.ContainsApproximate(currency))
            {
                shown = (currency, word, sprite);
                break;
            }
        }
        if (shown is not { } s)
        {
            SetText(SubtitleLabel, Localization.GetText("reward_congratulations"));
            UITools.SetActive(CurrencyIcon?.SceneObject, false);
            return;
        }
        string amount = string.Format(CultureInfo.CurrentCulture, "{0} {1}", Formatter.Instance.GameCurrency(reward.GetValue(s.Currency)), Localization.GetText(s.Word));
        SetText(SubtitleLabel, string.Format(CultureInfo.CurrentCulture, Localization.GetText("you_have_received"), amount));
        if (CurrencyIcon != null)
        {
            CurrencyIcon.SpriteName = s.Sprite;
            UITools.SetActive(CurrencyIcon.SceneObject, true);
            if (SubtitleLabel != null)
            {
                // Just before the text, which the label centres in its box.
                Vector3 at = SubtitleLabel.Transform.LocalPosition;
                float x = at.X - (Math.Min(SubtitleLabel.MeasuredWidth, SubtitleLabel.Width) / 2f) - (CurrencyIcon.Width / 2f) - 8f;
                CurrencyIcon.Transform.LocalPosition = CurrencyIcon.Transform.LocalPosition with { X = x };
            }
        }
    }

    static readonly (string Currency, string Word, string Sprite)[] Kinds =
    [
        (DUNGameState.GoldCurrency, "gold", "gold"),
        (DUNGameState.CashCurrency, "cash", "cash"),
        (DUNGameState.XPCurrency, "xp", "xp_small"),
    ];

    public void SetBuildingIcons(IReadOnlyList<DUNBuilding> newBuildings, int level)
    {
        ArgumentNullException.ThrowIfNull(newBuildings);
        int n = newBuildings.Count;
        if (n == 0)
            return;
        if (n > MaxBuildingsInPopup)
        {
            // The catalogue's copies unlock up to eighteen buildings at one level: a level-up the game meets
            // in normal play, so it is worth a warning, not an error.
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Levelup popup unable to display {0} buildings, maximum is {1}", n, MaxBuildingsInPopup));
            n = MaxBuildingsInPopup;
        }
        for (int i = 0; i < buildingsList.Count; i++)
        {
            bool shown = i < n;
            buildingsList[i].SceneObject.SetActive(shown);
            if (shown)
                buildingsList[i].SetBuilding(level, newBuildings[i], iconCanvas, IconDepth);
        }
        if (grid != null)
        {
            grid.Reposition();
            // A grid of more than one row centres its rows half a cell to the left.
            Vector3 at = grid.Transform.LocalPosition;
            grid.Transform.LocalPosition = at with { X = n > grid.maxPerLine && grid.maxPerLine > 0 ? grid.cellWidth / 2f : 0f };
        }
    }

    /// <summary>With new buildings: the bottom pane and the currency icon, the subtitle hanging from the top; without: the big reward picture.</summary>
    public void SetPopupMode(int newBuildings)
    {
        bool any = newBuildings > 0;
        if (_bottomPane != null)
            _bottomPane.SetActive(any);
        if (CurrencyIcon != null)
            CurrencyIcon.SceneObject.SetActive(any);
        if (_subtitleWidget != null)
            _subtitleWidget.Pivot = any ? Pivot.Top : Pivot.Bottom;
        if (_rewardImageBig != null)
            _rewardImageBig.SetActive(!any);
    }

    static void SetText(Label? label, string text)
    {
        if (label != null)
            PopupKit.SetText(label, text);
    }
}
