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

    [Fact]
    public async Task A_guest_sign_up_stores_account_welcome_coins_and_refresh_token_together_or_nothing()
    {
        await using var server = await RunningServer.StartAsync();
        var accounts = server.App.Services.GetRequiredService<IAccountStore>();
        var token = new NewRefreshToken("same-hash", "family", DateTimeOffset.UtcNow.AddDays(1));

        var first = await accounts.CreateGuestAsync("Asha", 1000, token);
        // The second sign-up breaks on its refresh token, the last of its three rows.
        await Assert.ThrowsAsync<SqliteException>(() => accounts.CreateGuestAsync("Ravi", 1000, token));

        Assert.Equal(1000, (await accounts.FindAsync(first.Id))!.Coins);
        var database = server.App.Services.GetRequiredService<SqliteDatabase>();
        await using var connection = await database.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = """
            SELECT (SELECT COUNT(*) FROM accounts), (SELECT COUNT(*) FROM coin_ledger WHERE reason = 'welcome' AND delta = 1000),
                   (SELECT COUNT(*) FROM refresh_tokens WHERE account_id = $id);
            """;
        command.Parameters.AddWithValue("$id", first.Id);
        await using var reader = await command.ExecuteReaderAsync();
        await reader.ReadAsync();
        Assert.Equal((1L, 1L, 1L), (reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2)));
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
    [InlineData("क्षत्रिय ज्ञानेश्वर श्रीकृष्ण", "क्षत्रिय ज्ञानेश्वर श्रीकृष्ण")]
    public void Display_names_are_trimmed_and_held_to_the_rules(string raw, string? stored) =>
        Assert.Equal(stored, DisplayName.Normalize(raw));

    [Fact]
    public void A_name_of_few_characters_but_many_combining_marks_is_refused()
    {
        // One text element: a letter under ten thousand accents.
        var heavy = "A" + new string('\u0301', 10_000);

        Assert.Equal(1, new System.Globalization.StringInfo(heavy).LengthInTextElements);
        Assert.Null(DisplayName.Normalize(heavy));
        Assert.Null(DisplayName.Normalize(string.Concat(Enumerable.Repeat("a\u0301\u0302\u0303\u0304\u0305", 20))));
    }
}
