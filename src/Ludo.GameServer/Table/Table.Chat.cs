using Ludo.Protocol;

namespace Ludo.GameServer.Table;

public sealed partial class Table
{
    private const int EmojiCount = 32;
    private const int MaxChatText = 40;
    private const int ChatPerWindow = 3;
    private static readonly TimeSpan s_chatWindow = TimeSpan.FromSeconds(5);

    // The client's quick texts; any other text is free text and held to the length limit.
    private static readonly string[] s_quickTexts = ["Hello!", "Good luck!", "Well played!", "Hurry up!", "Oops!", "Thank you!"];

    /// <summary>Relays an emoji or a short text to everybody at the table, within the chat's limits.</summary>
    internal void SendEmoji(string userId, ServerObject parameters)
    {
        lock (_gate)
        {
            if (!IsSeated(userId, "chat"))
            {
                return;
            }
            if (ChatContent(parameters) is not { } data)
            {
                Refuse(userId, "chat", "not an emoji or a text the table relays", Metrics.CommandRefusal.ChatNotRelayed);
                return;
            }
            var seat = FindSeat(userId)!;
            var now = _time.GetUtcNow();
            while (seat.Chat.TryPeek(out var sent) && now - sent >= s_chatWindow)
            {
                seat.Chat.Dequeue();
            }
            if (seat.Chat.Count >= ChatPerWindow)
            {
                Refuse(userId, "chat", "too many messages", Metrics.CommandRefusal.ChatTooFast);
                return;
            }
            seat.Chat.Enqueue(now);
            _zone.SendToRoom(Room, "send_emoji", new ServerObject().PutUtfString("username", userId).PutServerObject("data", data));
        }
    }

    /// <summary>What is relayed: only the keys the clients read, each checked; null when the message is not one.</summary>
    private static ServerObject? ChatContent(ServerObject parameters)
    {
        if (parameters.GetValueType("isTextEmoji") != ServerDataType.Bool)
        {
            return null;
        }
        if (!parameters.GetBool("isTextEmoji"))
        {
            var id = parameters.GetValueType("emojiId") == ServerDataType.Int ? parameters.GetInt("emojiId") : -1;
            return id is >= 0 and < EmojiCount ? new ServerObject().PutBool("isTextEmoji", false).PutInt("emojiId", id) : null;
        }
        var text = parameters.GetUtfString("text");
        if (text is null || !(s_quickTexts.Contains(text) || IsShortPlainText(text)))
        {
            return null;
        }
        return new ServerObject().PutBool("isTextEmoji", true).PutUtfString("text", text);
    }

    private static bool IsShortPlainText(string text) =>
        text.Length is > 0 and <= MaxChatText && !text.Any(c => char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029');
}
