/*
 * Checks a sign-in whose join is reported as a rejoin, so the player goes to the table scene
 * rather than the lobby. The table opens first with the loading cover up, and the cover goes once
 * the room with the player's seat has been joined.
 */
using Common;
using Platform.Network;

namespace Ludo.Client.Tests.Lobby.SignIn;

/// <summary>Signing in while still seated: the table opens and waits for its room, which the server sends after "room_joined".</summary>
[Collection(SharedContextsCollection.Name)]
public sealed class RejoinTableTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("ludo-rejoin-").FullName;
    private readonly OnlineGame _game;

    public RejoinTableTests() => _game = new OnlineGame(new FakeSignInService(), _folder);

    public void Dispose()
    {
        _game.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_rejoined_table_asks_for_no_second_seat_and_is_built_when_its_room_arrives()
    {
        GameData.PlayOnline(2, 500);
        _game.SignInAsGuest();
        _game.ServerSaysJoined(rejoined: true);
        _game.RunUntil(() => _game.Scene == SceneNames.Ludo, "the table");
        // The scene name changes before the table's systems are known to run, so both are awaited
        // before the cover is checked.
        _game.RunUntil(() => Contexts.sharedInstance.ludo.hasRoroZezuvRefs, "the table's systems");
        Assert.True(_game.LoadingShown);

        var table = _game.Server.AddRoom("table-1");
        // The user is seated before the join, so the room already holds slot 0 when it arrives.
        table.Seat(new Server.InMemoryUser("me", isItMe: true).With(UserVariable.Of("slot", 0)));
        _game.Server.Join(table);
        _game.RunUntil(() => !_game.LoadingShown, "the seat");

        Assert.DoesNotContain(_game.Server.Requests, r => r.Command.StartsWith("req::join::", StringComparison.Ordinal));
        Assert.NotNull(Contexts.sharedInstance.ludo.GetEntityWithPlayerId("me"));
    }
}
