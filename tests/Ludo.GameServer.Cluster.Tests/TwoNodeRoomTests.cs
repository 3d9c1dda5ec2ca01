/*
 * Drives private rooms and table chat through real client connections to two server processes,
 * with one player signed in on each. Clients send commands and wait for the frames that answer
 * them; where a refusal is followed through the servers' logs instead, the tests wait for its text
 * there, so rewording that message breaks them.
 */
using Ludo.GameServer.Table;
using Ludo.Protocol;
using Ludo.Protocol.Framing;
using Ludo.Testing;
using Ludo.Testing.Server;

namespace Ludo.GameServer.Cluster.Tests;

/// <summary>Private rooms and table chat across the real server program started twice on loopback as one cluster.</summary>
public sealed class TwoNodeRoomTests : IAsyncLifetime
{
    private const string Code = "123456";
    private TwoNodeCluster _cluster = null!;

    public async Task InitializeAsync() => _cluster = await TwoNodeCluster.StartAsync("two-node-rooms");

    public async Task DisposeAsync() => await _cluster.DisposeAsync();

    [Fact]
    public async Task A_room_made_on_one_node_is_found_by_its_code_on_the_other_and_started_there_by_its_creator()
    {
        var creator = await _cluster.SignInAsync(_cluster.First, "Asha");
        var friend = await _cluster.SignInAsync(_cluster.Second, "Ravi");
        await creator.JoinPrivateAsync(Code, create: true, boot: 250);
        await creator.WaitForAsync(frame => frame.Kind == FrameKind.RoomJoin && creator.Room is not null);

        // The friend's three tries run on one connection, and each answer is awaited before the
        // next is sent, so an error cannot be taken for the reply to another try. A refused try
        // leaves the friend free to go on.
        await friend.JoinPrivateAsync("654321", create: false);
        Assert.Equal(TableMessages.NoSuchRoom, (await friend.WaitForResponseAsync("error")).GetUtfString("message"));
        await friend.JoinPrivateAsync(Code, create: true);
        Assert.Equal(TableMessages.CodeInUse, (await friend.WaitForResponseAsync("error")).GetUtfString("message"));
        await friend.JoinPrivateAsync(Code, create: false, boot: 5);
        await friend.WaitForAsync(frame => frame.Kind == FrameKind.RoomJoin && friend.Room is not null);

        Assert.Equal(creator.Room, friend.Room);
        // The joiner asked for a boot of 5, but the room keeps the 250 its creator set.
        Assert.Equal(250, friend.RoomVariables.GetInt("boot"));
        await creator.WaitForAsync(frame => frame.Kind == FrameKind.UserEnterRoom && creator.Users.ContainsKey(friend.UserId));
        await friend.SendAsync("control.start_private_game");
        // Awaited before the creator starts, because commands on two connections have no fixed
        // order and the friend's must be judged while the room is still waiting.
        await Eventually.TrueAsync(() => _cluster.Logs().Contains("only the room's creator starts it", StringComparison.Ordinal), "the friend's start to be refused");
        await creator.SendAsync("control.start_private_game");
        await friend.WaitForPhaseAsync(nameof(TablePhase.CountDown));
        await friend.WaitForPhaseAsync(nameof(TablePhase.Running));
        // Two boots of 250 make the 500.
        Assert.Equal(500, friend.RoomVariables.GetInt("amount"));
        Assert.Equal(750, friend.Mine.GetInt("chips"));
    }

    [Fact]
    public async Task Chat_sent_on_one_node_reaches_the_table_on_the_other_checked_and_within_its_limits()
    {
        var observer = await _cluster.SignInAsync(_cluster.First, "Asha");
        var sender = await _cluster.SignInAsync(_cluster.Second, "Ravi");
        await observer.JoinPrivateAsync(Code, create: true);
        await observer.WaitForAsync(frame => frame.Kind == FrameKind.RoomJoin && observer.Room is not null);
        await sender.JoinPrivateAsync(Code, create: false);
        await sender.WaitForAsync(frame => frame.Kind == FrameKind.RoomJoin && sender.Room is not null);

        // Six messages go out. Emoji 32 and the text with a control character are refused and do
        // not use up the limit; the plain text, 5 and 6 pass; 7 is the fourth valid one and is
        // refused.
        await sender.SendAsync("control.send_emoji", Emoji(32));
        await sender.SendAsync("control.send_emoji", new ServerObject().PutBool("isTextEmoji", true).PutUtfString("text", "bad\u0007bell"));
        await sender.SendAsync("control.send_emoji", new ServerObject().PutBool("isTextEmoji", true).PutUtfString("text", "Well played!").PutUtfString("imageUrl", "http://127.0.0.1/x.png"));
        foreach (var id in new[] { 5, 6, 7 })
        {
            await sender.SendAsync("control.send_emoji", Emoji(id));
        }
        await Eventually.TrueAsync(() => _cluster.Logs().Contains("chat: too many messages", StringComparison.Ordinal), "the fourth message in the window to be refused");
        // The observer's own message goes out after every one of the sender's, through the same table.
        await observer.SendAsync("control.send_emoji", Emoji(0));

        var relayed = new List<ServerObject>();
        // The observer's own message marks the end: once it comes back, whatever the table relayed
        // from the sender has already been received, so a missing or extra message shows in the
        // count.
        while (await observer.WaitForResponseAsync("send_emoji") is var chat && chat.GetUtfString("username") != observer.UserId)
        {
            Assert.Equal(sender.UserId, chat.GetUtfString("username"));
            relayed.Add(chat.GetServerObject("data")!);
        }
        Assert.Equal(3, relayed.Count);
        // A size of 2 shows that just the flag and its text or id came through, so the imageUrl
        // sent along with the text was dropped.
        Assert.All(relayed, data => Assert.True(
            data.GetBool("isTextEmoji") ? data.GetUtfString("text") == "Well played!" && data.Size == 2 : data.GetInt("emojiId") is >= 5 and <= 7 && data.Size == 2,
            "only a checked message, rebuilt from the keys the clients read, is relayed"));
    }

    private static ServerObject Emoji(int id) => new ServerObject().PutBool("isTextEmoji", false).PutInt("emojiId", id);
}
