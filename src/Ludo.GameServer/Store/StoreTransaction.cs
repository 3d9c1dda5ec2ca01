using System.Data.Common;

namespace Ludo.GameServer.Store;

/// <summary>
/// A transaction on the store with its connection, and the commands run in it with bound parameters. Disposing
/// it without a commit rolls everything back.
/// </summary>
public sealed class StoreTransaction : IAsyncDisposable
{
    private readonly DbConnection _connection;
    private readonly DbTransaction _transaction;
    private readonly IDisposable? _turn;

    internal StoreTransaction(StoreDatabase database, DbConnection connection, DbTransaction transaction, IDisposable? turn = null)
    {
        Database = database;
        _connection = connection;
        _transaction = transaction;
        _turn = turn;
    }

    public StoreDatabase Database { get; }

    /// <summary>A command in this transaction; every value goes in as a parameter, never into the text.</summary>
    public DbCommand Command(string sql, params (string Name, object Value)[] parameters)
    {
        var command = _connection.CreateCommand();
        command.Transaction = _transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    public async Task<int> ExecuteAsync(string sql, CancellationToken cancellationToken, params (string Name, object Value)[] parameters)
    {
        await using var command = Command(sql, parameters);
        return await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
    }

    /// <returns>The first column of the first row; null when there is no row or the value is NULL.</returns>
    public async Task<object?> ScalarAsync(string sql, CancellationToken cancellationToken, params (string Name, object Value)[] parameters)
    {
        await using var command = Command(sql, parameters);
        var value = await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false);
        return value is DBNull ? null : value;
    }

    /// <summary>A whole number read as a scalar; the dialects return integers of different widths (and sums as decimals).</summary>
    public async Task<long?> Int64Async(string sql, CancellationToken cancellationToken, params (string Name, object Value)[] parameters) =>
        ToInt64(await ScalarAsync(sql, cancellationToken, parameters).ConfigureAwait(false));

    /// <summary>
    /// Keeps other writers off these accounts' rows until this transaction ends. Every write transaction takes
    /// its accounts first, always in the same order, so two of them never wait for each other in a circle.
    /// </summary>
    public Task LockAccountsAsync(IEnumerable<string> accountIds, CancellationToken cancellationToken)
    {
        var ordered = accountIds.Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToList();
        return Database.LockAccountsAsync(this, ordered, cancellationToken);
    }

    public Task CommitAsync(CancellationToken cancellationToken) => _transaction.CommitAsync(cancellationToken);

    public async ValueTask DisposeAsync()
    {
        await _transaction.DisposeAsync().ConfigureAwait(false);
        await _connection.DisposeAsync().ConfigureAwait(false);
        _turn?.Dispose();
    }

    internal static long? ToInt64(object? value) => value is null or DBNull ? null : Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);
}
