/*
 * Exercises EmojiManager on a headless table in both directions. Pressing an emoji button or quick
 * text must leave a SendEmoji command in the network context, while ShowEmoji takes a message as
 * received and shows it at the sender's panel, as a rising emoji or as text in a bubble. The
 * sender is matched to a player entity by id, so tests call SeatWithPanel before they show a
 * message. Timings run on the table's engine clock.
 */
using System.Numerics;
using Common;
using Ludo.Protocol;
using Ludo.Testing;
using Platform.Scenes;
using Platform.UI;

namespace Ludo.Client.Tests.Table.Effects;

[Collection(SharedContextsCollection.Name)]
public sealed class ChatTests : IDisposable
{
    private readonly BoardTable _table = new();
    private readonly EmojiManager _chat;
    private readonly SceneObject _quickTexts;

    public ChatTests()
    {
        var root = _table.Board.Board.Parent!;
        // A button's index in this list is the emoji id it sends: pressing the third one sends 2.
        var buttons = Enumerable.Range(0, 3).Select(i => new SceneObject($"Emoji{i}", root).AddComponent<Button>()).ToList();
        _quickTexts = new SceneObject("QuickTexts", root);
        // The panel starts with a single row; once the manager has started, it holds one row for
        // each quick text.
        var row = new SceneObject("Row", _quickTexts);
        row.AddComponent<Button>();
        new SceneObject("Label", row).AddComponent<Text>();
        _chat = new SceneObject("EmojiManager", root).AddComponent<EmojiManager>(m =>
        {
            m.emojiButtons = buttons;
            m.textEmojiPanel = _quickTexts;
            m.textEmojis = ["Hello!", "Well played!"];
            m.emojiPrefab = LudoSceneBuilder.CreateEmojiTemplate();
        });
        // The zero-length step lets the manager start, so the rows exist before a test presses
        // them.
        _table.Host.Step(0);
    }

    public void Dispose() => _table.Dispose();

    [Fact]
    public void Emoji_buttons_and_quick_texts_send_their_messages_and_a_quick_text_closes_its_panel()
    {
        _chat.emojiButtons[2].Press();
        var rows = _quickTexts.GetComponentsInChildren<Button>();
        Assert.Equal(["Hello!", "Well played!"], _quickTexts.GetComponentsInChildren<Text>().Select(t => t.Value));
        rows[1].Press();

        // The commands are read without a step after the presses, straight from the context: first
        // the emoji, then the quick text.
        var sent = _table.Contexts.network.GetEntities().Where(e => e.hasCommand && e.command.Present().value == CommandType.SendEmoji).Select(e => e.objectMessage.Present().value).ToList();
        Assert.Equal(2, sent.Count);
        Assert.False(sent[0].GetBool("isTextEmoji"));
        Assert.Equal(2, sent[0].GetInt("emojiId"));
        Assert.True(sent[1].GetBool("isTextEmoji"));
        Assert.Equal("Well played!", sent[1].GetUtfString("text"));
        Assert.False(_quickTexts.ActiveSelf);
        Assert.Equal(2, _table.Heard.Count(h => h.Sound == SoundType.ButtonClick));

        _chat.ShowTextEmojiPopup();
        Assert.True(_quickTexts.ActiveSelf);
    }

    [Fact]
    public void An_emoji_rises_from_the_senders_panel_drifting_at_most_0_2_units_fades_and_is_gone_after_its_duration()
    {
        var panel = SeatWithPanel("7", new Vector3(200, 600, 0));

        _chat.ShowEmoji(Message("7", new ServerObject().PutBool("isTextEmoji", false).PutInt("emojiId", 4)));
        _table.Host.Step(0);
        var emoji = SceneObject.FindObjectOfType<Emoji>()!;
        Assert.Equal("<sprite=4>", emoji.emojiText!.Value);
        Assert.Equal(panel.Transform.Position, emoji.Transform.Position);
        var group = emoji.GetComponent<CanvasGroup>()!;

        _table.Run(1.0);
        // Halfway through its 2 s the emoji is still about 0.8 opaque, so the fade is slow at
        // first; a linear one would be at 0.5.
        Assert.InRange(group.Alpha, 0.75f, 0.85f);
        _table.Run(0.99);
        var end = emoji.Transform.Position;
        // Y grows downwards, so rising 150 units takes the emoji from 600 to 450. The 0.2 units of
        // the test's name are 20 in these coordinates, to either side.
        Assert.InRange(end.Y, 600 - 150 - 1, 600 - 150 + 1);
        Assert.InRange(Math.Abs(end.X - 200), 0, 20.01f);
        Assert.InRange(group.Alpha, 0f, 0.02f);
        // This brings the total to 2.02 s, just past the emoji's life.
        _table.Run(0.03);

        Assert.Null(SceneObject.FindObjectOfType<Emoji>());
    }

    [Fact]
    public void A_quick_text_shows_in_the_senders_bubble_for_4_s_and_a_new_one_replaces_it_and_restarts_the_4_s()
    {
        var panel = SeatWithPanel("7", Vector3.Zero);
        var bubble = panel.messagePopup;

        _chat.ShowEmoji(Message("7", Text("Hello!")));
        Assert.True(bubble.ActiveSelf);
        _table.Run(3);
        _chat.ShowEmoji(Message("7", Text("Hurry up!")));
        Assert.Equal("Hurry up!", bubble.GetComponentInChildren<Text>()!.Value);
        // By now 6.9 s have passed since the first text but only 3.9 s since the second, so the
        // bubble stays open only if the timer was restarted. The next 0.2 s passes the 4 s.
        _table.Run(3.9);
        Assert.True(bubble.ActiveSelf);
        _table.Run(0.2);

        Assert.False(bubble.ActiveSelf);
    }

    [Fact]
    public void A_quick_text_is_drawn_as_written()
    {
        SeatWithPanel("7", Vector3.Zero);
        // The emoji itself is shown by such a sprite tag, so a player's text has to be drawn with
        // markup off or it could resize text and insert pictures.
        const string Hostile = "<size=300>gg</size> <sprite=2>";

        _chat.ShowEmoji(Message("7", Text(Hostile)));

        Assert.True(_table.Host.Drawn(Hostile).PlainText);
    }

    [Fact]
    public void A_quick_text_of_another_player_takes_the_one_timer_and_closes_the_earlier_bubble()
    {
        var first = SeatWithPanel("7", Vector3.Zero);
        var second = SeatWithPanel("8", Vector3.Zero);

        _chat.ShowEmoji(Message("7", Text("Hello!")));
        _table.Run(1);
        _chat.ShowEmoji(Message("8", Text("Good luck!")));

        // Checked with no step in between: the second message closes the first bubble at once, 1 s
        // into its 4 s.
        Assert.False(first.messagePopup.ActiveSelf);
        Assert.True(second.messagePopup.ActiveSelf);
        _table.Run(4.1);
        Assert.False(second.messagePopup.ActiveSelf);
    }

    [Fact]
    public void A_message_from_someone_not_at_the_table_is_ignored()
    {
        // The payload is a complete emoji message; only the sender matches no player entity.
        _chat.ShowEmoji(Message("stranger", new ServerObject().PutBool("isTextEmoji", false).PutInt("emojiId", 1)));
        _table.Host.Step(0);

        Assert.Null(SceneObject.FindObjectOfType<Emoji>());
    }

    /// <summary>
    /// Creates the least a sender needs: a player entity with an id and a view holder. The bubble
    /// starts hidden, so finding it active later shows that a message opened it.
    /// </summary>
    private LudoPlayerViewHolder SeatWithPanel(string playerId, Vector3 position)
    {
        var panelObject = new SceneObject("Panel" + playerId, _table.Board.Board.Parent);
        var bubble = new SceneObject("Bubble", panelObject);
        new SceneObject("Text", bubble).AddComponent<Text>();
        bubble.SetActive(false);
        var holder = panelObject.AddComponent<LudoPlayerViewHolder>(h => h.messagePopup = bubble);
        panelObject.Transform.Position = position;
        var entity = _table.Contexts.ludo.CreateEntity();
        entity.isPlayer = true;
        entity.AddPlayerId(playerId);
        entity.AddLudoPlayerView(holder);
        return holder;
    }

    private static ServerObject Text(string text) => new ServerObject().PutBool("isTextEmoji", true).PutUtfString("text", text);

    /// <summary>
    /// The sender's id travels under "username" and the emoji or text payload is nested under
    /// "data".
    /// </summary>
    private static ServerObject Message(string sender, ServerObject payload) =>
        new ServerObject().PutUtfString("username", sender).PutServerObject("data", payload);
}
