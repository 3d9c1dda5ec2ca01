/*
 * Checks how NetworkEntityService turns a command request into a network entity once a token is
 * known. A request asks the token provider at once, the answer is held until a host step, and only
 * then does the entity appear, in the order of the requests. ScriptedTokenProvider answers or
 * fails requests by their zero-based index, _host.Step moves time on, and Commands reads what has
 * entered the context. Two tests add ObjectMessageSendSystem to follow the entities on to the
 * in-memory client.
 */
using Common;
using Ludo.Protocol;
using Ludo.Testing;
using Microsoft.Extensions.Logging;
using Platform;
using Platform.Logging;
using Sources.Systems.Common.Network;

namespace Ludo.Client.Tests.Server;

[Collection(SharedContextsCollection.Name)]
public sealed class NetworkEntityServiceTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Contexts _contexts = new();
    private readonly ScriptedTokenProvider _tokens = new();

    public NetworkEntityServiceTests()
    {
        // The singleton outlives each test, so it is pointed at this test's own contexts before
        // anything is requested.
        NetworkEntityService.Singleton.Initialize(_contexts, offline: false);
        NetworkEntityService.Singleton.TokenProvider = _tokens;
    }

    public void Dispose()
    {
        NetworkEntityService.Singleton.TokenProvider = null;
        _host.Dispose();
    }

    private NetworkEntity[] Commands => _contexts.network.GetGroup(NetworkMatcher.Command).GetEntities();

    [Fact]
    public void Online_a_command_enters_the_frame_loop_on_the_main_thread_once_its_token_is_known_and_goes_to_the_room_joined_last()
    {
        var server = new InMemoryGameServerClient();
        // With announce: false the room counts as joined without a join event being queued, which
        // nothing in this test would process.
        var table = server.Join(server.AddRoom("Ludo_2"), announce: false);
        _contexts.network.SetConnection(server);
        var send = new ObjectMessageSendSystem(_contexts);

        NetworkEntityService.Singleton.CreateObjectMessageEntity(CommandType.RollDice);
        _host.Step(0.1f);
        // A frame has passed with the token request still open, so no entity may exist yet.
        Assert.Empty(Commands);

        _tokens.Answer(0, "id-token-1");
        // The answer alone must not create the entity, because it may arrive outside the frame
        // loop; the next step does it.
        Assert.Empty(Commands);
        _host.Step(0.1f);

        var entity = Assert.Single(Commands);
        Assert.Equal(CommandType.RollDice, entity.command.Present().value);
        Assert.Equal(["token"], entity.objectMessage.Present().value.Keys);
        Assert.Equal("id-token-1", entity.objectMessage.Present().value.GetUtfString("token"));
        // No room was asked for, so the entity carries none and the send system falls back to the
        // room joined last.
        Assert.False(entity.hasRoomName);
        Assert.Equal([false], _tokens.ForceRefreshes);

        send.Execute();
        var sent = Assert.Single(server.Requests);
        Assert.Equal(("control.roll_dice", table), (sent.Command, sent.Room));
        Assert.Equal(["token"], sent.Parameters.Keys);
    }

    [Fact]
    public void The_token_replaces_an_old_one_in_a_copy_and_the_callers_object_and_room_name_are_kept()
    {
        var message = new ServerObject().PutUtfString("token", "stale").PutInt("coins", 50).PutServerObject("data", new ServerObject().PutInt("x", 1));

        NetworkEntityService.Singleton.CreateObjectMessageEntity(CommandType.WatchRewardedAd, message, "The Lobby");
        // Changing the nested object after the call tests how deep the copy goes: the entity must
        // still hold x = 1, not 2.
        message.GetServerObject("data")!.PutInt("x", 2);
        _tokens.Answer(0, "fresh");
        _host.Step(0);

        var entity = Assert.Single(Commands);
        var sent = entity.objectMessage.Present().value;
        Assert.NotSame(message, sent);
        Assert.Equal(("fresh", 50, 1), (sent.GetUtfString("token"), sent.GetInt("coins"), sent.GetServerObject("data")!.GetInt("x")));
        Assert.Equal("stale", message.GetUtfString("token"));
        Assert.Equal("The Lobby", entity.roomName.Present().value);
    }

    /// <summary>
    /// Each row is the order in which the three requests are answered. For 1, 0, 2 the first round
    /// may send nothing because request 0 is open; answering 0 lets t0 and then t1 go, and
    /// answering 2 lets t2 follow.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 0, 2 })]
    [InlineData(new[] { 2, 1, 0 })]
    [InlineData(new[] { 0, 2, 1 })]
    public void Commands_enter_in_the_order_they_were_asked_for_whatever_order_their_tokens_arrive_in(int[] answerOrder)
    {
        var server = new InMemoryGameServerClient();
        server.Join(server.AddRoom("Ludo_2"), announce: false);
        _contexts.network.SetConnection(server);
        var send = new ObjectMessageSendSystem(_contexts);
        NetworkEntityService.Singleton.CreateObjectMessageEntity(CommandType.RollDice);
        NetworkEntityService.Singleton.CreateObjectMessageEntity(CommandType.MoveToken, new ServerObject().PutInt("token_number", 2));
        NetworkEntityService.Singleton.CreateObjectMessageEntity(CommandType.SendEmoji, new ServerObject().PutBool("isTextEmoji", true));

        foreach (var request in answerOrder)
        {
            _tokens.Answer(request, "t" + request);
            _host.Step(0);
            // Sending in each round, not once at the end, means an entity that entered too early
            // would already have gone out in the wrong place.
            send.Execute();
        }

        Assert.Equal(
            [("control.roll_dice", "t0"), ("control.move_token", "t1"), ("control.send_emoji", "t2")],
            server.Requests.Select(r => (r.Command, r.Parameters.GetUtfString("token"))));
    }

    [Fact]
    public void A_command_whose_token_failed_does_not_hold_back_the_ones_after_it()
    {
        using var log = Log.BeginCapture();
        NetworkEntityService.Singleton.CreateObjectMessageEntity(CommandType.Leaderboard);
        NetworkEntityService.Singleton.CreateObjectMessageEntity(CommandType.DailyTask);
        NetworkEntityService.Singleton.CreateObjectMessageEntity(CommandType.Chips);

        _tokens.Answer(2, "c");
        _host.Step(0);
        // Request 2 has its token, but requests 0 and 1 are still open, so it has to wait.
        Assert.Empty(Commands);
        _tokens.Answer(1, "b");
        // The failure closes request 0 with one error line and no entity, which frees requests 1
        // and 2 to enter in the same step.
        _tokens.Fail(0, new InvalidOperationException("offline"));
        _host.Step(0);

        Assert.Equal([CommandType.DailyTask, CommandType.Chips], Commands.Select(e => e.command.Present().value));
        Assert.Single(log.At(LogLevel.Error));
    }

    [Fact]
    public void A_token_look_up_that_never_answers_is_given_up_after_its_wait_and_the_next_command_goes_out()
    {
        using var log = Log.BeginCapture();
        NetworkEntityService.Singleton.CreateObjectMessageEntity(CommandType.RollDice);
        NetworkEntityService.Singleton.CreateObjectMessageEntity(CommandType.MoveToken);
        _tokens.Answer(1, "b");

        // This stops 0.1 seconds short of the limit, so the answered second command is still held
        // behind the first. The next 0.2 seconds end 0.1 past it: the first is dropped and the
        // second enters.
        _host.Step(NetworkEntityService.TokenWaitSeconds - 0.1f);
        Assert.Empty(Commands);
        _host.Step(0.2f);

        Assert.Equal([CommandType.MoveToken], Commands.Select(e => e.command.Present().value));
        Assert.Contains("RollDice dropped", Assert.Single(log.At(LogLevel.Error)).Message);
    }

    [Fact]
    public void A_failed_token_request_sends_nothing_and_logs_without_the_failure_text()
    {
        using var log = Log.BeginCapture();

        NetworkEntityService.Singleton.CreateObjectMessageEntity(CommandType.RollDice);
        _tokens.Fail(0, new InvalidOperationException("refresh of eyJsecret failed"));
        // Several frames pass, so that a late send or a repeated log line would show up as well.
        _host.RunFrames(3, 0.1f);

        Assert.Empty(Commands);
        var line = Assert.Single(log.At(LogLevel.Error));
        // The exception of a failed look-up can quote the token itself, so neither its text nor
        // the exception object may reach the log.
        Assert.DoesNotContain("eyJsecret", line.Message, StringComparison.Ordinal);
        Assert.Null(line.Exception);
    }

    [Fact]
    public void Without_a_signed_in_user_nothing_is_sent()
    {
        // The constructor gives each test a provider, so its absence has to be made here; the
        // command is then dropped with one error line.
        NetworkEntityService.Singleton.TokenProvider = null;
        using var log = Log.BeginCapture();

        NetworkEntityService.Singleton.CreateObjectMessageEntity(CommandType.Chips);
        _host.Step(0);

        Assert.Empty(Commands);
        Assert.Single(log.At(LogLevel.Error));
    }
}
