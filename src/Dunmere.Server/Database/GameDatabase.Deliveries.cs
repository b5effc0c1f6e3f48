using System.Globalization;
using Microsoft.Data.Sqlite;

namespace DunmereServer;

public sealed partial class GameDatabase
{
    /// <summary>The scope of a property that every player gets.</summary>
    public const long AllPlayers = 0;

    /// <summary>Kinds of queued amounts, named as the reply keys that carry them.</summary>
    public const string Undelivered = "undelivered";
    public const string FriendRewards = "friendrewards";

    /// <summary>The properties of every player, overridden by those of this player, by key.</summary>
    public Dictionary<string, string> PropertiesFor(long playerId)
    {
        using SqliteConnection connection = Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT key, value FROM properties WHERE player_id IN ($all, $player) ORDER BY player_id = $player, key";
        command.Parameters.AddWithValue("$all", AllPlayers);
        command.Parameters.AddWithValue("$player", playerId);
        using SqliteDataReader reader = command.ExecuteReader();
        var properties = new Dictionary<string, string>(StringComparer.Ordinal);
        while (reader.Read())
            properties[reader.GetString(0)] = reader.GetString(1);
        return properties;
    }

    public void SetProperty(long scope, string key, string value)
    {
        Write((connection, transaction) =>
        {
            using SqliteCommand command = connection.CreateCommand();
            command.CommandText = "INSERT INTO properties (player_id, key, value) VALUES ($scope, $key, $value) ON CONFLICT (player_id, key) DO UPDATE SET value = excluded.value";
            command.Parameters.AddWithValue("$scope", scope);
            command.Parameters.AddWithValue("$key", key);
            command.Parameters.AddWithValue("$value", value);
            command.ExecuteNonQuery();
        });
    }

    /// <summary>Removes the property; false when it was not set.</summary>
    public bool UnsetProperty(long scope, string key)
    {
        return Write((connection, transaction) =>
        {
            using SqliteCommand command = connection.CreateCommand();
            command.CommandText = "DELETE FROM properties WHERE player_id = $scope AND key = $key";
            command.Parameters.AddWithValue("$scope", scope);
            command.Parameters.AddWithValue("$key", key);
            return command.ExecuteNonQuery() > 0;
        });
    }

    public void Queue(long playerId, string kind, IEnumerable<(string Currency, decimal Amount)> amounts, long now)
    {
        Write((connection, transaction) =>
        {
            foreach ((string currency, decimal amount) in amounts)
            {
                using SqliteCommand command = connection.CreateCommand();
                command.Transaction = transaction;
                command.CommandText = "INSERT INTO deliveries (player_id, kind, currency, amount, queued_at) VALUES ($player, $kind, $currency, $amount, $now)";
                command.Parameters.AddWithValue("$player", playerId);
                command.Parameters.AddWithValue("$kind", kind);
                command.Parameters.AddWithValue("$currency", currency);
                command.Parameters.AddWithValue("$amount", amount.ToString(CultureInfo.InvariantCulture));
                command.Parameters.AddWithValue("$now", now);
                command.ExecuteNonQuery();
            }
        });
    }

    /// <summary>
    /// The amounts of this kind not yet sent, marked as sent in the same step: for a game that does not
    /// confirm its deliveries, which adds what a pull brings to what it holds, so an amount must go out once.
    /// </summary>
    public List<(string Currency, decimal Amount)> TakePending(long playerId, string kind, long now)
    {
        return Write((connection, transaction) =>
        {
            var amounts = new List<(string, decimal)>();
            var ids = new List<long>();
            using (SqliteCommand select = connection.CreateCommand())
            {
                select.Transaction = transaction;
                select.CommandText = "SELECT id, currency, amount FROM deliveries WHERE player_id = $player AND kind = $kind AND delivered_at IS NULL ORDER BY id";
                select.Parameters.AddWithValue("$player", playerId);
                select.Parameters.AddWithValue("$kind", kind);
                using SqliteDataReader reader = select.ExecuteReader();
                while (reader.Read())
                {
                    ids.Add(reader.GetInt64(0));
                    amounts.Add((reader.GetString(1), decimal.Parse(reader.GetString(2), CultureInfo.InvariantCulture)));
                }
            }
            foreach (long id in ids)
            {
                using SqliteCommand mark = connection.CreateCommand();
                mark.Transaction = transaction;
                mark.CommandText = "UPDATE deliveries SET delivered_at = $now WHERE id = $id";
                mark.Parameters.AddWithValue("$now", now);
                mark.Parameters.AddWithValue("$id", id);
                mark.ExecuteNonQuery();
            }
            return amounts;
        });
    }

    /// <summary>
    /// Up to <paramref name="limit"/> amounts of this kind that the game has not confirmed yet, oldest first,
    /// each with its delivery id. Nothing is marked: they go out with every pull until
    /// <see cref="ConfirmDeliveries"/> hears that the game granted and saved them.
    /// </summary>
    public List<(long Id, string Currency, decimal Amount)> PendingDeliveries(long playerId, string kind, int limit)
    {
        using SqliteConnection connection = Open();
        using SqliteCommand select = connection.CreateCommand();
        select.CommandText = "SELECT id, currency, amount FROM deliveries WHERE player_id = $player AND kind = $kind AND delivered_at IS NULL ORDER BY id LIMIT $limit";
        select.Parameters.AddWithValue("$player", playerId);
        select.Parameters.AddWithValue("$kind", kind);
        select.Parameters.AddWithValue("$limit", limit);
        using SqliteDataReader reader = select.ExecuteReader();
        var pending = new List<(long, string, decimal)>();
        while (reader.Read())
            pending.Add((reader.GetInt64(0), reader.GetString(1), decimal.Parse(reader.GetString(2), CultureInfo.InvariantCulture)));
        return pending;
    }

    /// <summary>
    /// Marks the player's deliveries with these ids as delivered: the game has granted and saved them. Ids
    /// of other players, unknown ids and deliveries confirmed before are left alone, so a repeat is harmless.
    /// </summary>
    public int ConfirmDeliveries(long playerId, IEnumerable<long> ids, long now)
    {
        ArgumentNullException.ThrowIfNull(ids);
        long[] distinct = [.. ids.Distinct()];
        return Write((connection, transaction) =>
        {
            int confirmed = 0;
            foreach (long id in distinct)
            {
                using SqliteCommand mark = connection.CreateCommand();
                mark.Transaction = transaction;
                mark.CommandText = "UPDATE deliveries SET delivered_at = $now WHERE id = $id AND player_id = $player AND delivered_at IS NULL";
                mark.Parameters.AddWithValue("$now", now);
                mark.Parameters.AddWithValue("$id", id);
                mark.Parameters.AddWithValue("$player", playerId);
                confirmed += mark.ExecuteNonQuery();
            }
            return confirmed;
        });
    }

    /// <summary>Sets the crane total the player should own (none to stop sending one).</summary>
    public void SetCranes(long playerId, int? total)
    {
        Write((connection, transaction) =>
        {
            using SqliteCommand command = connection.CreateCommand();
            command.CommandText = "UPDATE players SET cranes = $cranes WHERE id = $id";
            command.Parameters.AddWithValue("$cranes", total.HasValue ? total.Value : DBNull.Value);
            command.Parameters.AddWithValue("$id", playerId);
            command.ExecuteNonQuery();
        });
    }

    public void SetSale(string type, long endsAt)
    {
        Write((connection, transaction) =>
        {
            using SqliteCommand command = connection.CreateCommand();
            command.CommandText = "INSERT INTO sale (id, type, ends_at) VALUES (1, $type, $ends) ON CONFLICT (id) DO UPDATE SET type = excluded.type, ends_at = excluded.ends_at";
            command.Parameters.AddWithValue("$type", type);
            command.Parameters.AddWithValue("$ends", endsAt);
            command.ExecuteNonQuery();
        });
    }

    public void ClearSale()
    {
        Write((connection, transaction) =>
        {
            using SqliteCommand command = connection.CreateCommand();
            command.CommandText = "DELETE FROM sale";
            command.ExecuteNonQuery();
        });
    }

    /// <summary>The sale running at <paramref name="now"/> (Unix seconds), or none.</summary>
    public (string Type, long EndsAt)? CurrentSale(long now)
    {
        using SqliteConnection connection = Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT type, ends_at FROM sale WHERE id = 1 AND ends_at > $now";
        command.Parameters.AddWithValue("$now", now);
        using SqliteDataReader reader = command.ExecuteReader();
        return reader.Read() ? (reader.GetString(0), reader.GetInt64(1)) : null;
    }
}
