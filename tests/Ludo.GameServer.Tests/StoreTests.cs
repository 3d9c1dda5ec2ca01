using Ludo.GameServer.Store;
using Ludo.Testing.Server;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;

namespace Ludo.GameServer.Tests;

public class StoreTests
{
    [Fact]
    public async Task Coin_changes_apply_once_per_key_never_go_below_zero_and_leave_one_ledger_row_each()
    {
        await using var server = await RunningServer.StartAsync();
        var account = await server.SignUpGuestAsync();
        var ledger = server.App.Services.GetRequiredService<ICoinLedger>();

        var won = await ledger.ApplyAsync(account.UserId, 250, "table win", "hand:1:seat:0");
        var again = await ledger.ApplyAsync(account.UserId, 250, "table win", "hand:1:seat:0");
        var tooMuch = await ledger.ApplyAsync(account.UserId, -5000, "entry fee", "hand:2:seat:0");
        var fee = await ledger.ApplyAsync(account.UserId, -1250, "entry fee", "hand:3:seat:0");

        Assert.Equal((CoinChangeResult.Applied, 1250L), (won.Result, won.Balance));
        Assert.Equal((CoinChangeResult.AlreadyApplied, 1250L), (again.Result, again.Balance));
        Assert.Equal((CoinChangeResult.Insufficient, 1250L), (tooMuch.Result, tooMuch.Balance));
        Assert.Equal((CoinChangeResult.Applied, 0L), (fee.Result, fee.Balance));
        var database = server.App.Services.GetRequiredService<SqliteDatabase>();
        await using var connection = await database.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*), SUM(delta) FROM coin_ledger WHERE account_id = $id;";
        command.Parameters.AddWithValue("$id", account.UserId);
        await using (var reader = await command.ExecuteReaderAsync())
        {
            await reader.ReadAsync();
            Assert.Equal((3L, 0L), (reader.GetInt64(0), reader.GetInt64(1)));
        }
        command.CommandText = "DELETE FROM coin_ledger WHERE account_id = $id;";
        await Assert.ThrowsAsync<SqliteException>(() => command.ExecuteNonQueryAsync());
    }

    [Theory]
    [InlineData("  Asha  ", "Asha")]
    [InlineData("अमित", "अमित")]
    [InlineData("12345678901234567890", "12345678901234567890")]
    [InlineData("123456789012345678901", null)]
    [InlineData("   ", null)]
    [InlineData("", null)]
    [InlineData("Tab\there", null)]
    [InlineData("evil\u202Egnp.exe", null)]
    [InlineData("line\u2028break", null)]
    public void Display_names_are_trimmed_and_held_to_the_rules(string raw, string? stored) =>
        Assert.Equal(stored, DisplayName.Normalize(raw));
}
