/*
 * Fills a bar's labels and level slider from values passed to Show, skipping any widget that is
 * unset, and turns the whole object on or off with Show and Hide.
 */
using System.Globalization;
using Stage;
using Stage.Widgets;
using VARNEEngine;

/// <summary>A bar that shows another player's rank, name, level, population and islands.</summary>
public class VisitingIslandHUDBar : Component
{
    public Label? Rank, PlayerName, Level, LevelProgress;
    public Slider? LevelProgressBar;
    public Label? Population, IslandCount;

    /// <summary>
    /// Level, population, islands and progress come as score1 to score4; a score4 of 45 sets the
    /// slider to 0.45.
    /// </summary>
    public void Show(string playername, int score1, int score2, int score3, int score4, int rank)
    {
        Set(Rank, rank.ToString(CultureInfo.InvariantCulture));
        Set(PlayerName, playername);
        Set(Level, score1.ToString(CultureInfo.InvariantCulture));
        if (LevelProgressBar != null)
            LevelProgressBar.Value = score4 / 100f;
        Set(LevelProgress, Formatter.Instance.Percentage(score4 / 100f));
        Set(Population, score2.ToString(CultureInfo.InvariantCulture));
        Set(IslandCount, score3.ToString(CultureInfo.InvariantCulture));
        // Activated last, so the bar appears with its new values already in place.
        SceneObject.SetActive(true);
    }

    public void Hide() => SceneObject.SetActive(false);

    static void Set(Label? label, string text)
    {
        if (label != null)
            PopupKit.SetText(label, text);
    }
}
