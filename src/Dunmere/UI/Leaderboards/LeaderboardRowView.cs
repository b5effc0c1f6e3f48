using System.Globalization;
using Stage;
using Stage.Widgets;
using VARNE.Cloud;
using VARNEEngine;

/// <summary>
/// The list line the leaderboard view builds: rank, name, level, citizens, islands, level progress and
/// likes of one board row, on a highlight whose colour marks the line; or the player's placeholder.
/// </summary>
public sealed class LeaderboardRowView : Component, ILeaderboardRow
{
    public Label? rankLabel { get; set; }

    public Label? nameLabel { get; set; }

    public Label? levelLabel { get; set; }

    public Label? citizensLabel { get; set; }

    public Label? islandsLabel { get; set; }

    public Label? levelProgressLabel { get; set; }

    public Label? likesLabel { get; set; }

    public SpriteWidget? highlight { get; set; }

    /// <summary>The visit of the row's islands, shown only for a row that can be visited.</summary>
    public Button? visitButton { get; set; }

    /// <summary>What the row knows of visiting and likes; the visit button goes through it.</summary>
    public LeaderboardItem? item { get; set; }

    /// <summary>The row shown; null for the placeholder.</summary>
    public LeaderboardEntry? Record { get; private set; }

    public void Initialize(LeaderboardEntry entry, LeaderboardRows board, Color color)
    {
        ArgumentNullException.ThrowIfNull(entry);
        ArgumentNullException.ThrowIfNull(board);
        Record = entry;
        Show(entry.Username, entry.PrimaryScore, entry.SecondaryScore, entry.TertiaryScore, entry.QuaternaryScore / 100f,
            board.GetRank(entry).ToString(CultureInfo.InvariantCulture) + ".", color);
        SetText(likesLabel, LikesText(entry.Votes));
        if (item != null)
        {
            item.Initialize(entry, board, color);
            // The likes this device has seen for the player may be more than the board knows yet.
            SetText(likesLabel, item.LikesText);
        }
        visitButton?.SceneObject.SetActive(item?.VisitEnabled == true);
    }

    public void OnVisitClicked() => item?.OnVisitIslandClicked();

    public void InitializeFake(Color color)
    {
        Record = null;
        DUNVelmoServices? services = DUNVelmoServices.InstanceIfAvailable;
        string name = services != null && services.IsLinkedToPlayername() ? services.GetPlayerName() : global::Localization.GetText("battle_log.you");
        DUNGameState? game = DUNGameState.InstanceIfAvailable;
        Show(name, game?.Level ?? 1, game?.GlobalPopulation ?? 0, game?.GetIslandsUnlockedCount() ?? 1, game?.LevelProgress ?? 0f, "?", color);
        SetText(likesLabel, "1");
        item?.InitializeFake(color);
        visitButton?.SceneObject.SetActive(false);
    }

    /// <summary>Likes in whole thousands from a thousand on ("2k"); a negative count shows as none.</summary>
    public static string LikesText(int likes)
    {
        int n = Math.Max(0, likes);
        return n >= 1000 ? (n / 1000).ToString(CultureInfo.InvariantCulture) + "k" : n.ToString(CultureInfo.InvariantCulture);
    }

    void Show(string name, int level, int citizens, int islands, float progress, string rank, Color color)
    {
        SetText(nameLabel, name);
        SetText(levelLabel, Formatter.Instance.Integer(level));
        SetText(citizensLabel, Formatter.Instance.Integer(citizens));
        SetText(islandsLabel, Formatter.Instance.Integer(islands));
        SetText(levelProgressLabel, Formatter.Instance.Percentage(progress));
        SetText(rankLabel, rank);
        if (highlight != null)
            highlight.Color = color;
    }

    static void SetText(Label? label, string text)
    {
        if (label != null)
            PopupKit.SetText(label, text);
    }
}
