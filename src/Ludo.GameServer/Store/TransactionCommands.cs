/*
 * Extension methods that run SQL on a SqliteTransaction the caller owns: both async helpers build
 * their command through Command, dispose it after one run, and never commit.
 */
using Microsoft.Data.Sqlite;

namespace Ludo.GameServer.Store;

/// <summary>Commands inside a transaction the caller holds, with their parameters.</summary>
internal static class TransactionCommands
{
    public static SqliteCommand Command(this SqliteTransaction transaction, string sql, params (string Name, object Value)[] parameters)
    {
        // Connection becomes null once the transaction has been committed or rolled back, so
        // commands must be created before that. The caller disposes the returned command.
        var command = transaction.Connection!.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value);
        }
        return command;
    }

    public static async Task<int> ExecuteAsync(this SqliteTransaction transaction, string sql, CancellationToken cancellationToken, params (string Name, object Value)[] parameters)
    {
        await using var command = transaction.Command(sql, parameters);
        return await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// Gives null when there is no row but DBNull for a NULL value, so callers must tell the two
    /// apart.
    /// </summary>
    public static async Task<object?> ScalarAsync(this SqliteTransaction transaction, string sql, CancellationToken cancellationToken, params (string Name, object Value)[] parameters)
    {
        await using var command = transaction.Command(sql, parameters);
        return await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false);
    }
}
