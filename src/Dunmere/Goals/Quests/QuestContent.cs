using Engine.DependencyTree;
using Stage;

/// <summary>
/// The game's goals as the game scene carries them: the goals tree read from "content/quests.xml" and the
/// daily quest draw over its "daily_quests" pool. They belong to the scene, not the process: each load of
/// the game scene reads them from the saved game of that moment, so a new game never keeps the old tree.
/// </summary>
public static class QuestContent
{
    public const string AssetName = "content/quests.xml";
    public const string RegularQuestsIdentifier = "quests";
    public const string DailyQuestsIdentifier = "daily_quests";

    /// <summary>The tree's text; null (and an error logged) when the asset is missing, so the game runs on without quests.</summary>
    public static string? LoadTreeXml()
    {
        string? text = TextAssets.Load(AssetName);
        if (text == null)
            Log.Error(AssetName + ": the goals are missing; the game has no quests.");
        return text;
    }

    /// <summary>
    /// Makes the game state and statistics the goals watch, the goals tree and the daily quest draw, each
    /// unless it exists. They wake now; the tree's leaves start with the next frame and listen from then on.
    /// </summary>
    public static void MakeGoals()
    {
        // A leaf that starts before its state exists never listens; the game scene made no game state of
        // its own, so the first reader would have made one without the level table. The state's daily
        // clock turns the game day on a timer, which the daily quests wait for.
        DUN.GameManagers.Ensure<VARNEEngine.TimerManager>("Timers");
        DUN.GameManagers.EnsureGameState();
        if (!DependencyTree.IsAvailable)
        {
            var tree = new SceneObject(nameof(DependencyTree));
            tree.SetActive(false);
            tree.AddComponent<DependencyTree>().treeXML = LoadTreeXml();
            try
            {
                tree.SetActive(true);
            }
            catch (Exception e) when (e is FormatException or ArgumentException)
            {
                // The tree keeps what it read before the fault; the player's saved progress is untouched.
                Log.Error(AssetName + ": " + e.Message);
            }
        }
        if (!DUNDailyQuestManager.IsAvailable)
        {
            new SceneObject(nameof(DUNDailyQuestManager)).AddComponent<DUNDailyQuestManager>();
        }
    }
}
