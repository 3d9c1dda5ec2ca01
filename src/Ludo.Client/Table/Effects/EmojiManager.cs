using System.Collections;
using Common;
using Ludo.Protocol;
using Platform.Scenes;
using Platform.Threading;
using Platform.UI;

namespace Ludo;

/// <summary>
/// The table's chat: emoji buttons and quick texts go out as <see cref="CommandType.SendEmoji"/>; an emoji
/// that comes in rises from the sender's panel, a quick text shows for a while in the sender's bubble.
/// </summary>
public sealed class EmojiManager : Behaviour
{
    /// <summary>Seconds a quick text stays in its bubble.</summary>
    public const float BubbleTime = 4f;

    public List<Button> emojiButtons = [];
    public Emoji? emojiPrefab;

    /// <summary>Panel of the quick-text buttons; its first child is the row template.</summary>
    public SceneObject? textEmojiPanel;

    public List<string> textEmojis = [];

    private Routine? _textEmojiCoroutine;
    private SceneObject? _bubble;

    public static EmojiManager? Instance { get; private set; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected override void Start()
    {
        for (var i = 0; i < emojiButtons.Count; i++)
        {
            var id = i;
            emojiButtons[i].onClick.AddListener(() =>
            {
                AudioService.Singleton.Play(SoundType.ButtonClick);
                Send(new ServerObject().PutBool("isTextEmoji", false).PutInt("emojiId", id));
            });
        }
        if (textEmojiPanel is not { Children.Count: > 0 } panel)
        {
            return;
        }
        var template = panel.Children[0];
        foreach (var text in textEmojis)
        {
            var row = SceneObject.Instantiate(template, panel);
            if (row.GetComponentInChildren<Text>(includeInactive: true) is { } label)
            {
                label.Value = text;
            }
            row.GetComponentInChildren<Button>(includeInactive: true)?.onClick.AddListener(() =>
            {
                AudioService.Singleton.Play(SoundType.ButtonClick);
                Send(new ServerObject().PutBool("isTextEmoji", true).PutUtfString("text", text));
                panel.SetActive(false);
            });
        }
        SceneObject.Destroy(template);
    }

    /// <summary>Bound to the table's quick-text button: shows or hides the quick texts.</summary>
    public void ShowTextEmojiPopup()
    {
        AudioService.Singleton.Play(SoundType.ButtonClick);
        textEmojiPanel?.SetActive(!textEmojiPanel.ActiveSelf);
    }

    /// <summary>A chat message of a player at the table: "username" is the sender's player id, "data" what was sent.</summary>
    public void ShowEmoji(ServerObject data)
    {
        var sender = Contexts.sharedInstance.ludo.GetEntityWithPlayerId(data.ContainsKey("username") ? data.GetUtfString("username") : null);
        if (sender is not { hasLudoPlayerView: true } || !data.ContainsKey("data") || data.GetServerObject("data") is not { } payload)
        {
            return;
        }
        var panel = sender.ludoPlayerView.value;
        if (payload.ContainsKey("isTextEmoji") && payload.GetBool("isTextEmoji"))
        {
            var text = payload.ContainsKey("text") ? payload.GetUtfString("text") ?? string.Empty : string.Empty;
            // One bubble timer for the table: a new message restarts it. A bubble of another player whose
            // timer is taken over would otherwise stay up for good, so it closes now.
            StopRoutine(_textEmojiCoroutine);
            if (_bubble is { IsDestroyed: false } earlier && earlier != panel.messagePopup)
            {
                earlier.SetActive(false);
            }
            _bubble = panel.messagePopup;
            _textEmojiCoroutine = StartRoutine(ShowBubble(_bubble, text));
            return;
        }
        if (emojiPrefab is null || !payload.ContainsKey("emojiId"))
        {
            return;
        }
        var emoji = SceneObject.Instantiate(emojiPrefab, SceneObject.Parent);
        emoji.SetId(payload.GetInt("emojiId"));
        emoji.Transform.Position = panel.Transform.Position;
    }

    private static void Send(ServerObject message) =>
        NetworkEntityService.Singleton.CreateObjectMessageEntity(CommandType.SendEmoji, message);

    private static IEnumerator ShowBubble(SceneObject? bubble, string text)
    {
        if (bubble is null)
        {
            yield break;
        }
        bubble.SetActive(true);
        bubble.GetComponentInChildren<Text>(includeInactive: true)?.SetPlain(text);
        yield return new WaitForSeconds(BubbleTime);
        bubble.SetActive(false);
    }
}
