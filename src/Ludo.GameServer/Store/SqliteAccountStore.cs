namespace Ludo.GameServer.Store;

public sealed class SqliteAccountStore(SqliteDatabase database, TimeProvider time) : IAccountStore
{
    public async Task<Account> CreateGuestAsync(string displayName, CancellationToken cancellationToken = default)
    {
        var id = Guid.NewGuid().ToString("N");
        await using var connection = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = """
            INSERT INTO accounts (id, kind, display_name, created_at) VALUES ($id, 'guest', $name, $now);
            """;
        command.Parameters.AddWithValue("$id", id);
        command.Parameters.AddWithValue("$name", displayName);
        command.Parameters.AddWithValue("$now", time.GetUtcNow().ToUnixTimeMilliseconds());
        await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        return new Account(id, displayName, AccountStatus.Active, "", 0, 0);
    }

    public async Task<Account?> FindAsync(string id, CancellationToken cancellationToken = default)
    {
        await using var connection = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = """
            SELECT display_name, status, ban_reason, token_generation, coins FROM accounts WHERE id = $id;
            """;
        command.Parameters.AddWithValue("$id", id);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        if (!await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            return null;
        }
        return new Account(id, reader.GetString(0), (AccountStatus)reader.GetInt32(1), reader.GetString(2), reader.GetInt64(3), reader.GetInt64(4));
    }

    public Task<bool> SetDisplayNameAsync(string id, string displayName, CancellationToken cancellationToken = default) =>
        ExecuteAsync("UPDATE accounts SET display_name = $name WHERE id = $id;", cancellationToken, ("$id", id), ("$name", displayName));

    public Task SetStatusAsync(string id, AccountStatus status, string banReason, CancellationToken cancellationToken = default) =>
        ExecuteAsync(
            "UPDATE accounts SET status = $status, ban_reason = $reason WHERE id = $id;",
            cancellationToken,
            ("$id", id),
            ("$status", (int)status),
            ("$reason", banReason));

    public Task RevokeIdTokensAsync(string id, CancellationToken cancellationToken = default) =>
        ExecuteAsync("UPDATE accounts SET token_generation = token_generation + 1 WHERE id = $id;", cancellationToken, ("$id", id));

    private async Task<bool> ExecuteAsync(string sql, CancellationToken cancellationToken, params (string Name, object Value)[] parameters)
    {
        await using var connection = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value);
        }
        return await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false) > 0;
    }
}
