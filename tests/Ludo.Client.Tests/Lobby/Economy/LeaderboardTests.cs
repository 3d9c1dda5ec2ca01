/*
 * Opens the leaderboard, answers its request with three rows and reads back rank, name and points
 * by row path. It shows that the client numbers rows by their place in the answer and leaves
 * markup in names undrawn.
 */
using Lobby;
using Ludo.Protocol;
using Platform.UI;

namespace Ludo.Client.Tests.Lobby.Economy;

[Collection(SharedContextsCollection.Name)]
public sealed class LeaderboardTests : IDisposable
{
    private readonly EconomyLobby _lobby = new();

    public void Dispose() => _lobby.Dispose();

    [Fact]
    public void Rows_keep_the_servers_order_are_ranked_from_one_and_show_names_as_typed()
    {
        _lobby.Tap("LeaderboardButton");
        Assert.Equal("The Lobby", _lobby.WaitForSent("control.leaderboard").Room?.Name);
        // The points run 50, 900, 10, and coins and ids are unsorted too, so sorting by any of
        // them would change the expected rows.
        const string Rows = """
            [{"id":7,"userName":"<size=90>Ravi</size>","cloudUserId":"","coins":100,"points":50,"profileUrl":""},
             {"id":3,"userName":"Asha","cloudUserId":"","coins":900,"points":900,"profileUrl":""},
             {"id":9,"userName":"Meera","cloudUserId":"","coins":10,"points":10,"profileUrl":""}]
            """;

        _lobby.Respond("leaderboard", new ServerObject().PutUtfString("value", Rows));

        var shown = Enumerable.Range(1, 3).Select(rank => (
            _lobby.TextOf($"UILeaderboard/Viewport/Content/Row{rank}/Rank"),
            _lobby.TextOf($"UILeaderboard/Viewport/Content/Row{rank}/Name"),
            _lobby.TextOf($"UILeaderboard/Viewport/Content/Row{rank}/Points")));
        Assert.Equal([("1", "<size=90>Ravi</size>", "50"), ("2", "Asha", "900"), ("3", "Meera", "10")], shown);
        Assert.False(_lobby.Get<Text>("UILeaderboard/Viewport/Content/Row1/Name").RichText);
    }
}
