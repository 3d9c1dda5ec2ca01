/*
 * Checks buying characters with coins, first through the shop commands and then at a table, where
 * the server decides which character the others see. The shop tests send a price of the client's
 * own and compare the balance and the owned items with what the catalogue should give. At the
 * table a character is sent as a user variable by one player and read back through another
 * player's client.
 */
using System.Text.Json;
using Ludo.GameServer.Tests.Store;
using Ludo.Protocol;
using Ludo.Protocol.Framing;
using Ludo.Testing.Server;

namespace Ludo.GameServer.Tests.Economy;

/// <summary>Runs on every database the store runs on.</summary>
public abstract class ShopTests(StoreBackend backend)
{
    [Fact]
    public async Task An_unlock_charges_the_catalogues_price_once_and_the_item_is_owned_from_then_on()
    {
        await using var server = await EconomyServer.StartAsync(backend);
        await using var player = await EconomyPlayer.SignInAsync(server);

        Assert.Equal(["character/Boy", "character/Girl"], Owned(await player.ListAsync("control.owned_items")));
        // The client offers 1 coin and is charged 500. The category goes out as "Character" and is
        // listed as "character", so its case does not matter, while the answer repeats the
        // client's spelling.
        var bought = await player.AskAsync("control.unlock_item", Item("Character", "King").PutInt("coins", 1));
        var profile = await player.NextAsync("sync_profile");
        var again = await player.AskAsync("control.unlock_item", Item("Character", "King"));

        Assert.False(bought.ContainsKey("fail"));
        Assert.Equal(("Character", "King"), (bought.GetUtfString("category"), bought.GetUtfString("subcategory")));
        Assert.Equal((500, false), (profile.GetInt("coins"), profile.GetBool("collectable")));
        Assert.True(again.GetBool("fail"));
        Assert.Equal(500, await player.BalanceAsync());
        Assert.Equal(["character/Boy", "character/Girl", "character/King"], Owned(await player.ListAsync("control.owned_items")));
        var totals = await EconomyServer.TotalsAsync(server);
        // The price leaves play and is counted as spent: 1000 created - 500 spent = 500 in play.
        Assert.Equal((500L, 1000L, 500L), (totals.InPlay, totals.Created, totals.Spent));
    }

    /// <summary>
    /// With 1000 coins to spend, the cases are an item that costs more, one owned from the start,
    /// an unknown id, an unknown category, and empty strings.
    /// </summary>
    [Theory]
    [InlineData("character", "Pirate")]
    [InlineData("character", "Girl")]
    [InlineData("character", "Dragon")]
    [InlineData("hats", "King")]
    [InlineData("", "")]
    public async Task An_unlock_of_an_item_too_dear_free_or_unknown_is_refused_and_charges_nothing(string category, string item)
    {
        await using var server = await EconomyServer.StartAsync(backend);
        await using var player = await EconomyPlayer.SignInAsync(server);

        var answer = await player.AskAsync("control.unlock_item", Item(category, item).PutInt("coins", 0));

        Assert.True(answer.GetBool("fail"));
        Assert.Equal(1000, await player.BalanceAsync());
        // The two are Boy and Girl, owned from the start.
        Assert.Equal(2, (await player.ListAsync("control.owned_items")).Length);
    }

    [Fact]
    public async Task At_a_table_a_player_shows_only_a_character_it_owns_and_can_buy_one_there()
    {
        await using var server = await EconomyServer.StartAsync(backend);
        await using var game = await TableGame.SeatAsync(server, 2);
        var (owner, other) = (game.Players[0], game.Players[1]);
        var shopper = EconomyPlayer.Of(server, owner);

        // The buyer is already seated, and the request names its room.
        var bought = await shopper.AskAsync("control.unlock_item", Item("character", "Queen"), room: owner.Room!);
        Assert.False(bought.ContainsKey("fail"));

        await SetCharacterAsync(owner, "Queen");
        Assert.Equal("Queen", await ShownAsync(other, owner.UserId));
        await SetCharacterAsync(other, "Queen");
        // The purchase belongs to the owner alone, so for the other player Queen is replaced by
        // Boy.
        Assert.Equal("Boy", await ShownAsync(owner, other.UserId));
        // Showing Girl in between proves that the Boy after it is a fresh fallback and not a value
        // left standing.
        await SetCharacterAsync(other, "Girl");
        Assert.Equal("Girl", await ShownAsync(owner, other.UserId));
        await SetCharacterAsync(other, "<b>King</b>");
        Assert.Equal("Boy", await ShownAsync(owner, other.UserId));
    }

    private static ServerObject Item(string category, string id) => new ServerObject().PutUtfString("category", category).PutUtfString("subcategory", id);

    /// <summary>
    /// Keeps the order the server sent, so the tests pin that order too.
    /// </summary>
    private static string[] Owned(JsonElement[] items) =>
        [.. items.Select(item => $"{item.GetProperty("category").GetString()}/{item.GetProperty("subcategory").GetString()}")];

    /// <summary>
    /// Does not wait for an answer; ShownAsync, called on the other player's client, does the
    /// waiting.
    /// </summary>
    private static Task SetCharacterAsync(TableClient player, string character) =>
        player.Client.SendAsync(FrameKind.SetUserVariables, new ServerObject().PutServerObject(FrameKeys.Variables, new ServerObject().PutUtfString("characterName", character)));

    private static async Task<string> ShownAsync(TableClient viewer, string userId) =>
        (await viewer.WaitForUserUpdateAsync(userId, "characterName")).GetUtfString("characterName")!;
}

public sealed class SqliteShopTests() : ShopTests(StoreBackend.Sqlite);

public sealed class PostgresShopTests() : ShopTests(StoreBackend.Postgres);
