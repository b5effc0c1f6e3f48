/*
 * Prepares leaderboards for display: each board from the controller is sorted, has its levels
 * capped and is merged with the player's current scores. The four public getters only choose a
 * board and pass it to TopBoard or PersonalBoard, which work on that object and return it.
 * LeaderboardSort is the one ordering used throughout, so sorting, updating and shrinking agree on
 * positions.
 */
using VARNE.Cloud;

public partial class DUNVelmoServices
{
    /// <summary>Higher level first, then population, islands and progress; only the sign counts, and no subtraction can overflow.</summary>
    public static int LeaderboardSort(LeaderboardEntry a, LeaderboardEntry b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        // Comparing b with a reverses the natural order: for levels 12 (a) and 9 (b) the result is
        // negative, so a comes first.
        int c = b.PrimaryScore.CompareTo(a.PrimaryScore);
        if (c != 0)
            return c;
        c = b.SecondaryScore.CompareTo(a.SecondaryScore);
        if (c != 0)
            return c;
        c = b.TertiaryScore.CompareTo(a.TertiaryScore);
        return c != 0 ? c : b.QuaternaryScore.CompareTo(a.QuaternaryScore);
    }

    public Leaderboard GetGlobalLeaderboard(int level, int population, int islands, int progress) => TopBoard(Leaderboards.GetGlobalTop(), level, population, islands, progress);

    public Leaderboard GetCountryLeaderboard(int level, int population, int islands, int progress) => TopBoard(Leaderboards.GetCountryTop(), level, population, islands, progress);

    public Leaderboard GetPersonalGlobalLeaderboard(int level, int population, int islands, int progress) =>
        PersonalBoard(Leaderboards.GetGlobalLocal(), level, population, islands, progress);

    public Leaderboard GetPersonalCountryLeaderboard(int level, int population, int islands, int progress) =>
        PersonalBoard(Leaderboards.GetCountryLocal(), level, population, islands, progress);

    Leaderboard TopBoard(Leaderboard board, int level, int population, int islands, int progress)
    {
        // Sorting before capping ranks rows by their real levels: 180 goes ahead of 160 here,
        // though both then become 150.
        board.ReOrder(LeaderboardSort);
        CapPlayerLevels(board, level);
        if (Playernames.IsLinkedToPlayerName)
            board.UpdateRecord(GetInstallUuid(), GetPlayerName(), level, population, islands, progress, LeaderboardSort);
        return board;
    }

    Leaderboard PersonalBoard(Leaderboard board, int level, int population, int islands, int progress)
    {
        board.ReOrder(LeaderboardSort);
        CapPlayerLevels(board, level);
        // An empty board is returned as it is, without a row for the player.
        if (board.Count == 0)
            return board;
        board.UpdateRecord(GetInstallUuid(), GetPlayerName(), level, population, islands, progress, LeaderboardSort);
        // Comes after the update, so the rows kept are those around the player's current scores.
        board.ShrinkBoardAround(GetInstallUuid(), PersonalPadding, LeaderboardSort);
        return board;
    }

    /// <summary>Below the cap a player sees no one above it: levels shown at most 150, and their progress as none.</summary>
    public static void CapPlayerLevels(Leaderboard board, int ownLevel)
    {
        ArgumentNullException.ThrowIfNull(board);
        // The comparison is strict: a player at exactly 150 still sees capped rows, and one at 151
        // sees real levels.
        if (ownLevel > LevelCap)
            return;
        foreach (LeaderboardEntry row in board.Records)
        {
            // A row at level 163 with progress 40 becomes 150 with 0, and so does one at exactly
            // 150 with progress 40; level 149 keeps its progress.
            if (row.PrimaryScore >= LevelCap)
                row.QuaternaryScore = 0;
            row.PrimaryScore = Math.Min(row.PrimaryScore, LevelCap);
        }
    }
}
