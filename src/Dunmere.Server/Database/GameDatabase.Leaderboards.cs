/*
 * Keeps the board records, likes and islands, and works out ranks by query instead of storing
 * them. PutBoardRecord saves a record and, in the same transaction, counts the rows that beat it,
 * using Better. BoardPage sorts by BoardOrder, so the two constants must describe the same order
 * for ranks and pages to agree. AddLike and SetVotes change the votes of a stored record, which a
 * later PutBoardRecord leaves alone. Islands are kept apart from the records, one grid per install
 * and scene.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace DunmereServer;

/// <summary>The leaderboards (one record per install and game), the likes given, and the uploaded islands.</summary>
public sealed partial class GameDatabase
{
    // The board order: scores high to low, then the install id, so that equal scores keep one stable order.
    const string BoardOrder = "primary_score DESC, secondary_score DESC, tertiary_score DESC, quaternary_score DESC, install_id ASC";

    /// <summary>
    /// True for a row that stands above the bound record: a score counts only when those before it
    /// are equal, and the smaller install id wins a full tie. Against scores 10, 5, 0, 0 a row with
    /// 10, 6, 0, 0 is better and one with 9, 99, 0, 0 is not. The outer brackets hold the ORs
    /// together when CountBetter puts this after an AND.
    /// </summary>
    const string Better = """
        (primary_score > $p OR (primary_score = $p AND (secondary_score > $s OR (secondary_score = $s AND
        (tertiary_score > $t OR (tertiary_score = $t AND (quaternary_score > $q OR (quaternary_score = $q AND install_id < $id))))))))
        """;

    /// <summary>Stores the install's record (the likes it received stay) and gives its global and country rank.</summary>
    public (int Rank, int CountryRank) PutBoardRecord(string gameId, BoardRecord record, long now)
    {
        return Write((connection, transaction) =>
        {
            using (SqliteCommand command = connection.CreateCommand())
            {
                command.Transaction = transaction;
                // The update list leaves out votes, so $votes matters only on the first insert and
                // a later upload cannot reset the likes.
                command.CommandText = """
                    INSERT INTO board_records (game_id, install_id, account_id, username, country, primary_score, secondary_score, tertiary_score, quaternary_score, island_ready, votes, updated_at)
                    VALUES ($game, $id, $account, $name, $country, $p, $s, $t, $q, $ready, $votes, $now)
                    ON CONFLICT (game_id, install_id) DO UPDATE SET account_id = excluded.account_id, username = excluded.username, country = excluded.country,
                        primary_score = excluded.primary_score, secondary_score = excluded.secondary_score, tertiary_score = excluded.tertiary_score,
                        quaternary_score = excluded.quaternary_score, island_ready = excluded.island_ready, updated_at = excluded.updated_at
                    """;
                AddRecord(command, gameId, record);
                command.Parameters.AddWithValue("$account", record.AccountId);
                command.Parameters.AddWithValue("$name", record.Username);
                command.Parameters.AddWithValue("$ready", record.IslandReady ? 1 : 0);
                command.Parameters.AddWithValue("$votes", record.Votes);
                command.Parameters.AddWithValue("$now", now);
                command.ExecuteNonQuery();
            }
            // Counted after the upsert, within its transaction. The record's own row never counts
            // as better, since its scores and id are equal, so with nobody above it the rank is 1.
            int rank = CountBetter(connection, transaction, gameId, record, null) + 1;
            int countryRank = CountBetter(connection, transaction, gameId, record, record.Country) + 1;
            return (rank, countryRank);
        });
    }

    /// <summary>
    /// Binds the values that the upsert and CountBetter share; the upsert adds the others itself.
    /// </summary>
    static void AddRecord(SqliteCommand command, string gameId, BoardRecord record)
    {
        command.Parameters.AddWithValue("$game", gameId);
        command.Parameters.AddWithValue("$id", record.InstallId);
        command.Parameters.AddWithValue("$country", record.Country);
        command.Parameters.AddWithValue("$p", record.Primary);
        command.Parameters.AddWithValue("$s", record.Secondary);
        command.Parameters.AddWithValue("$t", record.Tertiary);
        command.Parameters.AddWithValue("$q", record.Quaternary);
    }

    /// <summary>
    /// A null country counts over the whole game. $country is then bound though the SQL does not
    /// name it, which the SQLite provider accepts.
    /// </summary>
    static int CountBetter(SqliteConnection connection, SqliteTransaction transaction, string gameId, BoardRecord record, string? country)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "SELECT COUNT(*) FROM board_records WHERE game_id = $game" + (country == null ? "" : " AND country = $country") + " AND " + Better;
        AddRecord(command, gameId, record);
        return Convert.ToInt32(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    /// <summary>One page of a game's board (of the whole world, or of one country), best first.</summary>
    public IReadOnlyList<BoardRecord> BoardPage(string gameId, string? country, int page, int pageSize)
    {
        using SqliteConnection connection = Open();
        using SqliteCommand command = connection.CreateCommand();
        // The reader below takes the columns by position, so their order here must match it.
        command.CommandText = "SELECT install_id, account_id, username, country, primary_score, secondary_score, tertiary_score, quaternary_score, island_ready, votes "
            + "FROM board_records WHERE game_id = $game" + (country == null ? "" : " AND country = $country") + " ORDER BY " + BoardOrder + " LIMIT $limit OFFSET $offset";
        command.Parameters.AddWithValue("$game", gameId);
        if (country != null)
            command.Parameters.AddWithValue("$country", country);
        command.Parameters.AddWithValue("$limit", pageSize);
        // Pages count from 1: page 3 of 50 skips 100 rows. The cast makes the product a long, so a
        // high page number does not overflow an int.
        command.Parameters.AddWithValue("$offset", (long)(page - 1) * pageSize);
        var rows = new List<BoardRecord>();
        using SqliteDataReader reader = command.ExecuteReader();
        while (reader.Read())
        {
            rows.Add(new BoardRecord(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetInt32(4), reader.GetInt32(5),
                reader.GetInt32(6), reader.GetInt32(7), reader.GetInt64(8) != 0, reader.GetInt32(9)));
        }
        return rows;
    }

    /// <summary>Records a like unless the giver is at its limit in the window or liked that install in it; the likes left, or why not.</summary>
    public (bool Given, int Left, string? Refusal) AddLike(string from, string to, long now, int limit, long window)
    {
        return Write<(bool, int, string?)>((connection, transaction) =>
        {
            // The window moves with now and includes its start: at 1000 with a window of 100, a
            // like at 900 counts and one at 899 does not.
            long since = now - window;
            long given;
            long same;
            using (SqliteCommand command = connection.CreateCommand())
            {
                command.Transaction = transaction;
                // The comparison is 1 or 0 per row, so its sum is the number of likes already
                // given to this install. SUM over no rows is NULL, hence the COALESCE; the
                // aggregate still yields one row, so Read needs no check.
                command.CommandText = "SELECT COUNT(*), COALESCE(SUM(to_install = $to), 0) FROM likes WHERE from_install = $from AND at >= $since";
                command.Parameters.AddWithValue("$from", from);
                command.Parameters.AddWithValue("$to", to);
                command.Parameters.AddWithValue("$since", since);
                using SqliteDataReader reader = command.ExecuteReader();
                reader.Read();
                given = reader.GetInt64(0);
                same = reader.GetInt64(1);
            }
            // Comes before the limit, so a repeat is named as one even when no likes are left.
            // Math.Max avoids a negative number when the limit is now below the likes given.
            if (same > 0)
                return (false, (int)Math.Max(0, limit - given), "This island was liked already today.");
            if (given >= limit)
                return (false, 0, "No likes are left today.");
            using (SqliteCommand command = connection.CreateCommand())
            {
                command.Transaction = transaction;
                // Both statements share the transaction, so a like and its vote are stored
                // together. The update goes by install id alone and reaches that install's record
                // in each game.
                command.CommandText = "INSERT INTO likes (from_install, to_install, at) VALUES ($from, $to, $now); UPDATE board_records SET votes = votes + 1 WHERE install_id = $to";
                command.Parameters.AddWithValue("$from", from);
                command.Parameters.AddWithValue("$to", to);
                command.Parameters.AddWithValue("$now", now);
                command.ExecuteNonQuery();
            }
            // given was read before this like, hence the 1: with a limit of 5 and 3 given, 1 is
            // left.
            return (true, (int)(limit - given - 1), null);
        });
    }

    /// <summary>Sets the likes a record shows (seeded players only; real likes are counted by <see cref="AddLike"/>).</summary>
    public void SetVotes(string gameId, string installId, int votes)
    {
        Write((connection, transaction) =>
        {
            using SqliteCommand command = connection.CreateCommand();
            // Overwrites the number without touching the likes table; a later AddLike counts on
            // from it.
            command.CommandText = "UPDATE board_records SET votes = $votes WHERE game_id = $game AND install_id = $id";
            command.Parameters.AddWithValue("$votes", votes);
            command.Parameters.AddWithValue("$game", gameId);
            command.Parameters.AddWithValue("$id", installId);
            command.ExecuteNonQuery();
        });
    }

    /// <summary>
    /// PutIslandAsync shares StoreIsland and declares it as one statement, so StoreIsland must stay
    /// a single statement.
    /// </summary>
    public void PutIsland(string installId, string scene, string grid, long now) =>
        Write((connection, _) => StoreIsland(connection, installId, scene, grid, now));

    /// <summary>Stores the install's grid of the island (its JSON text in UTF-8), replacing the one before; completes once it is committed.</summary>
    public Task PutIslandAsync(string installId, string scene, byte[] grid, long now) =>
        WriteAsync((connection, _) => StoreIsland(connection, installId, scene, grid, now), oneStatement: true);

    /// <summary>Stores a grid given as text or as its UTF-8 bytes; either is kept as text.</summary>
    static int StoreIsland(SqliteConnection connection, string installId, string scene, object grid, long now)
    {
        using SqliteCommand command = connection.CreateCommand();
        // A byte array is bound as a BLOB, and the cast makes it text. Without it FindIsland would
        // get bytes back, and its "as string" would turn them into null.
        command.CommandText = "INSERT INTO islands (install_id, scene, grid, updated_at) VALUES ($id, $scene, CAST($grid AS TEXT), $now) "
            + "ON CONFLICT (install_id, scene) DO UPDATE SET grid = excluded.grid, updated_at = excluded.updated_at";
        command.Parameters.AddWithValue("$id", installId);
        command.Parameters.AddWithValue("$scene", scene);
        command.Parameters.AddWithValue("$grid", grid);
        command.Parameters.AddWithValue("$now", now);
        return command.ExecuteNonQuery();
    }

    public string? FindIsland(string installId, string scene)
    {
        using SqliteConnection connection = Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT grid FROM islands WHERE install_id = $id AND scene = $scene";
        command.Parameters.AddWithValue("$id", installId);
        command.Parameters.AddWithValue("$scene", scene);
        // Null when the install has no grid for this scene, as ExecuteScalar gives null without a
        // row.
        return command.ExecuteScalar() as string;
    }
}
