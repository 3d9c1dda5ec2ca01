/*
 * Tests the PostgreSQL server that the other store tests run on. Each test gets the process's
 * server, asks it for new databases and works through the connection strings it returns. The two
 * helpers open a connection of their own for each statement, so nothing carries over between calls
 * except what the database stores.
 */
using Ludo.Testing.Postgres;
using Npgsql;

namespace Ludo.GameServer.Tests.Store;

public sealed class PostgresServerTests
{
    [Fact]
    public async Task Each_database_it_creates_is_empty_and_apart_from_the_others()
    {
        var server = await PostgresServer.ForProcessAsync();
        var first = await server.CreateDatabaseAsync();
        var second = await server.CreateDatabaseAsync();
        Assert.NotEqual(first, second);

        await ExecuteAsync(first, "CREATE TABLE marker (id integer)");

        // The table made in the first database must show there and not in the second. PostgreSQL's
        // count is a bigint, hence the long literals.
        Assert.Equal(1L, await ScalarAsync(first, "SELECT count(*) FROM pg_tables WHERE tablename = 'marker'"));
        Assert.Equal(0L, await ScalarAsync(second, "SELECT count(*) FROM pg_tables WHERE tablename = 'marker'"));
    }

    [Fact]
    public async Task It_listens_on_the_loopback_address_only_and_asks_for_its_password()
    {
        var server = await PostgresServer.ForProcessAsync();
        var database = await server.CreateDatabaseAsync();

        Assert.Equal("127.0.0.1", await ScalarAsync(database, "SELECT current_setting('listen_addresses')"));
        var withoutPassword = new NpgsqlConnectionStringBuilder(database) { Password = null }.ConnectionString;
        // Any NpgsqlException will do, because a missing password can be noticed by the client
        // before the server answers.
        await Assert.ThrowsAnyAsync<NpgsqlException>(() => ScalarAsync(withoutPassword, "SELECT 1"));
        var wrongPassword = new NpgsqlConnectionStringBuilder(database) { Password = "not-the-password" }.ConnectionString;
        // PostgresException carries an error sent by the server itself, so here the server has
        // looked at the password and refused it.
        await Assert.ThrowsAsync<PostgresException>(() => ScalarAsync(wrongPassword, "SELECT 1"));
    }

    private static async Task ExecuteAsync(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    private static async Task<object?> ScalarAsync(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        return await command.ExecuteScalarAsync();
    }
}
