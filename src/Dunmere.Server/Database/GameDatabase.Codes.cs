/*
 * Creates gift codes and redeems the codes players enter. Redeem does its work in one Write
 * transaction: it tries RedeemGiftCode first and goes on to RedeemFriendCode only when that
 * returns null, so a gift code wins over a friend code with the same text. Both helpers finish
 * their checks before they write, so a refusal changes nothing. The player's reward is returned as
 * text, while the code owner's reward is queued in deliveries for a later pull.
 */
using Microsoft.Data.Sqlite;

namespace DunmereServer;

public sealed partial class GameDatabase
{
    /// <summary>What a player gets for entering a friend's code.</summary>
    public const string FriendCodeReward = "G5";

    /// <summary>What the code's owner gets, with the next pull, for each friend who entered it.</summary>
    public const string FriendCodeOwnerReward = "G5";

    /// <summary>Makes (or replaces) a gift code; false when a friend code already reads the same.</summary>
    public bool CreateGiftCode(string code, string reward, long? expiresAt, int? maxUses)
    {
        code = NormaliseCode(code);
        // Redeem looks at gift codes first, so a gift code with the same text would hide the
        // friend's code.
        if (FindByFriendCode(code) != null)
            return false;
        return Write((connection, transaction) =>
        {
            using SqliteCommand command = connection.CreateCommand();
            // A conflict replaces only the reward, expiry and limit. The uses count and the rows
            // in gift_redemptions stay: a code used 3 times and then given a limit of 5 has 2 uses
            // left, and players who redeemed it before are still refused.
            command.CommandText = """
                INSERT INTO gift_codes (code, reward, expires_at, max_uses) VALUES ($code, $reward, $expires, $max)
                ON CONFLICT (code) DO UPDATE SET reward = excluded.reward, expires_at = excluded.expires_at, max_uses = excluded.max_uses
                """;
            command.Parameters.AddWithValue("$code", code);
            command.Parameters.AddWithValue("$reward", reward);
            // NULL stands for no expiry here and for no limit on uses below; RedeemGiftCode then
            // skips that check.
            command.Parameters.AddWithValue("$expires", expiresAt.HasValue ? expiresAt.Value : DBNull.Value);
            command.Parameters.AddWithValue("$max", maxUses.HasValue ? maxUses.Value : DBNull.Value);
            command.ExecuteNonQuery();
            return true;
        });
    }

    /// <summary>
    /// Redeems a gift code or a friend's code for the player: the reward's currency list, or one of the
    /// <see cref="RedeemOutcome"/> words. A gift code counts once per player; a player enters one friend code.
    /// </summary>
    public string Redeem(Player player, string code, long now, int friendCodeLimit)
    {
        code = NormaliseCode(code);
        return Write((connection, transaction) =>
        {
            string reply = RedeemGiftCode(connection, transaction, player, code, now)
                ?? RedeemFriendCode(connection, transaction, player, code, now, friendCodeLimit);
            return reply;
        });
    }

    /// <summary>
    /// Null means that no such gift code exists, which sends Redeem on to the friend codes; a used
    /// or expired code returns a word and ends the search.
    /// </summary>
    static string? RedeemGiftCode(SqliteConnection connection, SqliteTransaction transaction, Player player, string code, long now)
    {
        string reward;
        long? expiresAt;
        int? maxUses;
        int uses;
        using (SqliteCommand find = Command(connection, transaction, "SELECT reward, expires_at, max_uses, uses FROM gift_codes WHERE code = $code"))
        {
            find.Parameters.AddWithValue("$code", code);
            using SqliteDataReader reader = find.ExecuteReader();
            if (!reader.Read())
                return null;
            reward = reader.GetString(0);
            expiresAt = reader.IsDBNull(1) ? null : reader.GetInt64(1);
            maxUses = reader.IsDBNull(2) ? null : reader.GetInt32(2);
            uses = reader.GetInt32(3);
        }

        // Asked before the expiry, so a player who redeemed the code is told so even after it has
        // expired or run out.
        using (SqliteCommand used = Command(connection, transaction, "SELECT 1 FROM gift_redemptions WHERE code = $code AND player_id = $player"))
        {
            used.Parameters.AddWithValue("$code", code);
            used.Parameters.AddWithValue("$player", player.Id);
            if (used.ExecuteScalar() != null)
                return RedeemOutcome.GiftCodeAlreadyUsed;
        }
        // A code with expiry 1000 still works at 999 and is refused at 1000. With a limit of 3,
        // the third player passes on a uses count of 2 and the fourth is refused.
        if ((expiresAt is long end && now >= end) || (maxUses is int max && uses >= max))
            return RedeemOutcome.GiftCodeExpired;

        using (SqliteCommand record = Command(connection, transaction, "INSERT INTO gift_redemptions (code, player_id, at) VALUES ($code, $player, $now)"))
        {
            record.Parameters.AddWithValue("$code", code);
            record.Parameters.AddWithValue("$player", player.Id);
            record.Parameters.AddWithValue("$now", now);
            record.ExecuteNonQuery();
        }
        using (SqliteCommand count = Command(connection, transaction, "UPDATE gift_codes SET uses = uses + 1 WHERE code = $code"))
        {
            count.Parameters.AddWithValue("$code", code);
            count.ExecuteNonQuery();
        }
        return reward;
    }

    static string RedeemFriendCode(SqliteConnection connection, SqliteTransaction transaction, Player player, string code, long now, int limit)
    {
        Player? owner = FindPlayer(connection, transaction, "friend_code", code);
        if (owner == null || owner.Id == player.Id)
            return RedeemOutcome.UnknownCode;

        // Looks for a link to any owner, so a second friend's code is refused too.
        using (SqliteCommand already = Command(connection, transaction, "SELECT 1 FROM friend_links WHERE redeemer_id = $player"))
        {
            already.Parameters.AddWithValue("$player", player.Id);
            if (already.ExecuteScalar() != null)
                return RedeemOutcome.FriendCodeAlreadyUsed;
        }
        using (SqliteCommand friends = Command(connection, transaction, "SELECT COUNT(*) FROM friend_links WHERE owner_id = $owner"))
        {
            friends.Parameters.AddWithValue("$owner", owner.Id);
            // The limit is the owner's: at 5, the fifth friend passes on a count of 4 and the
            // sixth is refused.
            if (Convert.ToInt64(friends.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) >= limit)
                return RedeemOutcome.FriendCodeLimitReached;
        }
        using (SqliteCommand link = Command(connection, transaction, "INSERT INTO friend_links (redeemer_id, owner_id, at) VALUES ($player, $owner, $now)"))
        {
            link.Parameters.AddWithValue("$player", player.Id);
            link.Parameters.AddWithValue("$owner", owner.Id);
            link.Parameters.AddWithValue("$now", now);
            link.ExecuteNonQuery();
        }
        // The reward is a constant of this server: it always reads.
        _ = CurrencyList.TryParse(FriendCodeOwnerReward, out List<(string, decimal)> ownerReward, out _, out _);
        // Writes one row per currency with delivered_at unset, which is how TakePending and
        // PendingDeliveries recognise what is still to be sent.
        foreach ((string currency, decimal amount) in ownerReward)
        {
            using SqliteCommand queue = Command(connection, transaction,
                "INSERT INTO deliveries (player_id, kind, currency, amount, queued_at) VALUES ($owner, $kind, $currency, $amount, $now)");
            queue.Parameters.AddWithValue("$owner", owner.Id);
            queue.Parameters.AddWithValue("$kind", FriendRewards);
            queue.Parameters.AddWithValue("$currency", currency);
            // The readers of deliveries parse this text with the invariant culture, so it must be
            // written the same way.
            queue.Parameters.AddWithValue("$amount", amount.ToString(System.Globalization.CultureInfo.InvariantCulture));
            queue.Parameters.AddWithValue("$now", now);
            queue.ExecuteNonQuery();
        }
        return FriendCodeReward;
    }

    static SqliteCommand Command(SqliteConnection connection, SqliteTransaction transaction, string sql)
    {
        SqliteCommand command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command;
    }

    /// <summary>
    /// Turns " ab12 " into "AB12", so that storing and looking up use one form; the invariant rules
    /// keep it the same under every server culture.
    /// </summary>
    static string NormaliseCode(string code) => code.Trim().ToUpperInvariant();
}
