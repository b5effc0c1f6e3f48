/*
 * Compares the schema version that the game database reports with the one this server expects, and
 * turns a mismatch or an SQLite error into an unhealthy result. GameServer.Build registers the
 * check and maps its path.
 */
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace DunmereServer;

/// <summary>"/health": healthy while the database file opens and holds the schema this server reads.</summary>
public sealed class DatabaseHealth : IHealthCheck
{
    public const string Path = "/health";

    readonly GameDatabase _database;

    public DatabaseHealth(GameDatabase database)
    {
        _database = database;
    }

    public Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        try
        {
            int version = _database.OpenedSchemaVersion();
            // Only equality passes: a version one higher is as unhealthy as one lower.
            return Task.FromResult(version == GameDatabase.CurrentSchemaVersion
                ? HealthCheckResult.Healthy()
                : HealthCheckResult.Unhealthy($"The database has schema version {version}, not {GameDatabase.CurrentSchemaVersion}."));
        }
        catch (SqliteException e)
        {
            // The default response carries just the status word, with 503 for unhealthy, so this
            // text reaches the log and not the caller.
            return Task.FromResult(HealthCheckResult.Unhealthy("The database cannot be opened: " + e.Message));
        }
    }
}
