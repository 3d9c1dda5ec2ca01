/*
 * Builds everything laid over the board: the leave buttons, pot, hand id, chat, banners, private
 * room panel and dialogs. BuildHud calls one helper per piece and hands the results to the objects
 * that drive them later: the scene's Refs and Controller, the emoji manager and UILudo. It relies
 * on scene.Emojis and the controller's slots being filled already. The order of the calls matters,
 * since what is built later covers what was built before, and some pieces are wired only once
 * their partner exists. Panels for passing states start hidden.
 */
using Common.Language;
using System.Numerics;
using Common;
using Lobby;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Ludo;

public sealed partial class LudoSceneBuilder
{
    private const float EmojiButtonSize = 60f;

    /// <summary>
    /// The lists and events of UILudo are filled here because its Start reads them: a panel added
    /// or a listener attached after that would miss the offline switch or the first opening of the
    /// private room.
    /// </summary>
    private partial void BuildHud(TableScene scene)
    {
        var root = scene.Root;
        var input = new SceneObject("InputManager", root).AddComponent<InputManager>();
        var hud = new SceneObject("Hud", root);
        hud.Transform.Stretch();
        var ui = hud.AddComponent<UILudo>();

        var (lobby, change) = BuildLeaveButtons(hud, input);
        // The three helpers return the CanvasGroup of what they built, and UILudo sets its alpha,
        // interaction and raycasts together; offline the pieces are therefore invisible and also
        // let taps through.
        ui.hideOfflinePanels.Add(BuildPot(hud, scene));
        ui.hideOfflinePanels.Add(BuildHandId(hud));
        ui.hideOfflinePanels.Add(BuildChat(hud, scene));
        // The board part's chat manager drives the chat objects laid out here.
        scene.Emojis.emojiButtons.AddRange(scene.EmojiButtons);
        // BuildChat has put the panel and the buttons into the scene by now; called earlier, these
        // lines would hand over nothing.
        scene.Emojis.textEmojiPanel = scene.TextEmojiPanel;
        scene.EmojiButton?.onClick.AddListener(scene.Emojis.ShowTextEmojiPopup);
        scene.Refs.countDownView = BuildCountDown(hud);
        scene.Refs.waitingForPlayerPanel = BuildBanner(hud, "WaitingForPlayers", "waiting_for_players", "Waiting for players...");
        BuildPrivateRoom(hud, scene, ui);
        ResultDialogBuilder.Build(hud, input);
        foreach (var panel in scene.Controller.slots)
        {
            NoMoveNoteBuilder.Attach(panel);
        }
        // Built after the rest of the HUD so that its shade covers the table's buttons.
        var exit = ExitDialogBuilder.Build(hud, input);
        // Added after the click sound that BuildLeaveButtons attached. The buttons go through the
        // exit dialog and not straight to InputManager, so a game in progress is not left without
        // the question.
        lobby.onClick.AddListener(() => exit.Ask(ButtonType.BackToLobby));
        change.onClick.AddListener(() => exit.Ask(ButtonType.ChangeTable));
        TableKeyboardBuilder.Build(hud, scene.Controller.slots, exit, input);
        // Built after the exit dialog, so that its shade covers an open leave question as well.
        scene.Refs.noInternetPanel = BuildNoInternet(hud);
        // The shared overlays: the join and leave messages, the server's errors, the time-out alert.
        Toast.Create();
        Loading.Create();
        AlertDialog.Create();
    }

    /// <summary>Back and New table; what they do is wired once the leave question exists.</summary>
    private static (Button Lobby, Button Change) BuildLeaveButtons(SceneObject hud, InputManager input)
    {
        // Back spans 16 to 72 across, and New table starts at 84, which leaves a gap of 12.
        var lobby = HudStyle.IconButton(hud, "BackToLobby", "button/red", "icon/back", 16, 12, 56);
        lobby.onClick.AddListener(input.PlayButtonClickSound);
        var change = UiFactory.TextButton(hud, "ChangeTable", "New table", "button/blue", 84, 12, 150, 56, 22);
        LanguageText.Bind(change, "new_table");
        change.onClick.AddListener(input.PlayButtonClickSound);
        return (lobby, change);
    }

    private static CanvasGroup BuildPot(SceneObject hud, TableScene scene)
    {
        var pill = UiFactory.Rect(hud, "Pot", 550, 2, 180, 44);
        var group = pill.AddComponent<CanvasGroup>();
        pill.AddComponent<Image>(i => i.Sprite = "panel/dark");
        UiFactory.Sprite(pill, "Coins", "coins", 10, 4, 36, 36).RaycastTarget = false;
        // Shows the NoPot text until the amount is set through the controller's potAmount,
        // assigned below.
        var text = UiFactory.Label(pill, "PotAmount", PotPointsDisplaySystem.NoPot, 50, 0, 120, 44, 24, HudStyle.Gold, HorizontalAlignment.Center);
        text.Wrap = false;
        scene.Controller.potAmount = text;
        return group;
    }

    private static CanvasGroup BuildHandId(SceneObject hud)
    {
        // Ends at 1000 + 264 = 1264, 16 short of the 1280 width, the same margin as Back has on
        // the left. The text is aligned right, so a longer id grows away from the edge.
        var node = UiFactory.Rect(hud, "HandId", 1000, 14, 264, 30);
        var group = node.AddComponent<CanvasGroup>();
        node.AddComponent<Text>(t =>
        {
            t.FontSize = 18;
            t.Color = new ColorRgba(255, 255, 255, 200);
            t.HAlign = HorizontalAlignment.Right;
            t.RaycastTarget = false;
        });
        node.AddComponent<HandIdTextBinder>(b => b.isLudo = true);
        return group;
    }

    /// <summary>The chat button and the quick-text panel it opens; the first row of the panel is the
    /// template of a quick text, and the emoji buttons sit above the rows.</summary>
    private static CanvasGroup BuildChat(SceneObject hud, TableScene scene)
    {
        var chat = new SceneObject("Chat", hud);
        chat.Transform.Stretch();
        var group = chat.AddComponent<CanvasGroup>();
        // Placed back from the bottom right corner of a 1280 by 720 layout: x is 1280 - 60 - 12 =
        // 1208 and y is 720 - 60 - 8 = 652. The panel below ends at 250 + 400 = 650, just above
        // the button.
        scene.EmojiButton = HudStyle.IconButton(chat, "EmojiButton", "button/green", "emoji/0", 1280 - EmojiButtonSize - 12, 720 - EmojiButtonSize - 8, EmojiButtonSize);

        var panel = UiFactory.Rect(chat, "QuickTextPanel", 860, 250, 330, 400);
        panel.AddComponent<Image>(i => i.Sprite = "panel");
        panel.AddComponent<VerticalLayoutGroup>(l =>
        {
            // The 84 keeps the rows clear of the emoji bar, which ends at 12 + 60 = 72, with a gap
            // of 12.
            l.Padding = new Padding(12, 84, 12, 12);
            l.Spacing = 8;
            l.ChildControlWidth = true;
        });
        var template = UiFactory.TextButton(panel, "QuickText", "", "button/blue", 0, 0, 306, 48, 20);
        template.SceneObject.AddComponent<LayoutElement>(e => e.PreferredHeight = 48);
        var bar = UiFactory.Rect(panel, "EmojiBar", 12, 12, 306, 60);
        // The bar is a child of the panel but has its own fixed place; without this the vertical
        // layout would stack it among the text rows.
        bar.AddComponent<LayoutElement>(e => e.IgnoreLayout = true);
        // A step of 62 with buttons 56 wide leaves gaps of 6; the fifth runs from 248 to 304 and
        // just fits the bar's 306.
        for (var i = 0; i < 5; i++)
        {
            var button = HudStyle.IconButton(bar, $"Emoji{i}", "panel/dark", $"emoji/{i}", i * 62, 2, 56);
            scene.EmojiButtons.Add(button);
        }
        panel.SetActive(false);
        scene.TextEmojiPanel = panel;
        return group;
    }

    private static CountDownView BuildCountDown(SceneObject hud)
    {
        var banner = HudStyle.Centred(hud, "CountDown", Vector2.Zero, new Vector2(560, 84));
        banner.AddComponent<Image>(i => i.Sprite = "panel/dark");
        var text = HudStyle.Caption(banner, "Text", "", Vector2.Zero, new Vector2(520, 60), 30, ColorRgba.White);
        banner.SetActive(false);
        // The view sits on the HUD and not on the banner, so hiding the banner does not switch off
        // the component that has to show it.
        return hud.AddComponent<CountDownView>(v =>
        {
            v.Parent = banner;
            v.text = text;
        });
    }

    private static SceneObject BuildBanner(SceneObject hud, string name, string key, string message)
    {
        var banner = HudStyle.Centred(hud, name, Vector2.Zero, new Vector2(520, 84));
        banner.AddComponent<Image>(i => i.Sprite = "panel/dark");
        // The message is the English text the caption starts with; the key ties it to its
        // translation.
        LanguageText.Bind(HudStyle.Caption(banner, "Text", message, Vector2.Zero, new Vector2(480, 60), 30, ColorRgba.White), key);
        banner.SetActive(false);
        return banner;
    }

    /// <summary>The private room creator's panel: the room code and entry, the friends who joined, the start and share buttons.</summary>
    private static void BuildPrivateRoom(SceneObject hud, TableScene scene, UILudo ui)
    {
        // Two ways of measuring meet in this panel: the captions and friend rows are offset from
        // its centre, while the buttons count from its top left corner. The two share buttons run
        // from 40 to 480 of the 520 width, which keeps them centred.
        var panel = HudStyle.Centred(hud, "PrivateRoom", Vector2.Zero, new Vector2(520, 460));
        panel.AddComponent<Image>(i => i.Sprite = "dialog");
        LanguageText.Bind(HudStyle.Caption(panel, "Title", "<b>Private room</b>", new Vector2(0, -185), new Vector2(460, 50), 34, HudStyle.Ink), "private_room");
        var code = HudStyle.Caption(panel, "Code", "", new Vector2(-70, -135), new Vector2(300, 40), 28, HudStyle.Gold);
        var fee = HudStyle.Caption(panel, "EntryFee", "", new Vector2(150, -135), new Vector2(160, 40), 24, HudStyle.Ink);
        for (var i = 0; i < 3; i++)
        {
            // The rows lie at -75, -19 and 37: a step of 56 for a height of 48 leaves 8 between
            // them. They join privateWaitingPlayers from top to bottom.
            var row = HudStyle.Centred(panel, $"Friend{i}", new Vector2(0, -75 + 56 * i), new Vector2(420, 48));
            row.AddComponent<Image>(image => image.Sprite = "panel");
            var name = HudStyle.Caption(row, "Name", UIWaitPrivateRoomPlayer.FreeText, Vector2.Zero, new Vector2(400, 40), 24, HudStyle.Ink);
            name.Ellipsis = true;
            scene.Refs.privateWaitingPlayers.Add(row.AddComponent<UIWaitPrivateRoomPlayer>(w => w.playerName = name));
        }
        // Made before the buttons, because their click listeners are methods of this component.
        var wait = panel.AddComponent<UIWaitPrivateRoom>(w =>
        {
            w.gameConstants = SettingsAssets.Find<GameConstants>() ?? new GameConstants();
            w.privateCodeText = code;
            w.entryFeeText = fee;
        });
        var whatsApp = UiFactory.TextButton(panel, "ShareWhatsApp", "WhatsApp", "button/green", 40, 290, 210, 56, 24);
        LanguageText.Bind(whatsApp, "share_whatsapp");
        whatsApp.onClick.AddListener(wait.OnShareWhatsAppButtonClick);
        var share = UiFactory.TextButton(panel, "ShareCode", "Share code", "button/blue", 270, 290, 210, 56, 24);
        LanguageText.Bind(share, "share_code");
        share.onClick.AddListener(wait.OnShareButtonClick);
        var start = UiFactory.TextButton(panel, "StartGame", "Start game", "button/green", 150, 370, 220, 64, 26);
        LanguageText.Bind(start, "start_game");
        // The room opens with the start button disabled; it is handed out through
        // Refs.startPrivateGameButton so that it can be enabled from outside this builder.
        start.Interactable = false;
        start.onClick.AddListener(wait.OnStartGameClick);
        scene.Refs.startPrivateGameButton = start;
        panel.SetActive(false);
        // UILudo raises the first event in its Start when a room is being created, and the second
        // once the game state moves past Stop and Start.
        ui.showPrivateRoomPanel.AddListener(() => panel.SetActive(true));
        ui.hidePrivateRoomPanel.AddListener(() => panel.SetActive(false));
    }

    private static SceneObject BuildNoInternet(SceneObject hud)
    {
        var shade = HudStyle.FullScreen(hud, "NoInternet", HudStyle.Shade);
        var box = HudStyle.Centred(shade, "Box", Vector2.Zero, new Vector2(520, 220));
        box.AddComponent<Image>(i => i.Sprite = "dialog");
        LanguageText.Bind(HudStyle.Caption(box, "Title", "<b>No internet connection</b>", new Vector2(0, -40), new Vector2(480, 50), 32, HudStyle.Ink), "no_internet_title");
        LanguageText.Bind(HudStyle.Caption(box, "Message", "Reconnecting...", new Vector2(0, 30), new Vector2(480, 40), 26, HudStyle.Ink), "reconnecting");
        // Hidden until it is needed; BuildHud keeps the returned shade in Refs.noInternetPanel,
        // and switching that one object shows or hides the box with it.
        shade.SetActive(false);
        return shade;
    }
}
