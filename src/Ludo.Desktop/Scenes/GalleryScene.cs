/*
 * Builds a demonstration screen of three side-by-side panels: texts, interactive controls, and
 * lists with effects. Register hands Build to the scene manager under the scene's name; Build
 * makes the root, fills each panel through its own method and then creates the toast, loading and
 * alert overlays. Positions are fixed numbers relative to the parent node, so resizing one widget
 * means checking its neighbours by hand. State such as the click count lives in locals captured by
 * the click handlers, which reach the overlays through their Instance properties when clicked.
 */
using System.Numerics;
using Lobby;
using Platform;
using Platform.Animation;
using Platform.Particles;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Threading;
using Platform.Tweening;
using Platform.UI;

namespace Ludo.Desktop.Scenes;

/// <summary>
/// The scene "Gallery": every widget of the UI layer on one screen, texts in the four languages,
/// and the three message overlays, for looking at the renderer and for clicking through by hand.
/// </summary>
public static class GalleryScene
{
    public const string Name = "Gallery";

    /// <summary>Label text after <paramref name="clicks"/> clicks of the gallery's button.</summary>
    public static string ClickLabel(int clicks) => clicks == 0 ? "Not clicked yet" : $"Clicked {clicks} time(s)";

    private static readonly ColorRgba s_background = new(0x1E, 0x2B, 0x45, 255);
    private static readonly ColorRgba s_ink = new(0x25, 0x2A, 0x36, 255);

    /// <summary>
    /// Each font is paired with a word and a sentence in its script. The texts panel shows both,
    /// and the language dropdown takes the short words as its options, so a new entry changes both
    /// panels.
    /// </summary>
    private static readonly (string Font, string Short, string Long)[] s_languages =
    [
        (FontNames.Default, "Play", "Roll the dice and bring all four tokens home to win."),
        (FontNames.Hindi, "खेलें", "पासा फेंकें और जीतने के लिए अपनी चारों गोटियाँ घर ले आएँ।"),
        (FontNames.Marathi, "खेळा", "फासा टाका आणि जिंकण्यासाठी तुमच्या चारही सोंगट्या घरी आणा."),
        (FontNames.Gujarati, "રમો", "પાસો ફેંકો અને જીતવા માટે તમારી ચારેય સોગઠીઓ ઘરે લાવો."),
    ];

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    /// <summary>
    /// The overlays are created after the panels whose buttons use them. That order works because
    /// the handlers look up Instance at click time and skip the call when it is null.
    /// </summary>
    public static void Build(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var root = new SceneObject(Name);
        root.Transform.Stretch();
        root.AddComponent<Image>(image => image.Color = s_background);
        BuildTexts(Panel(root, "Texts", 16, 16, 410, 688));
        BuildControls(Panel(root, "Controls", 438, 16, 404, 688));
        var lists = Panel(root, "Lists", 854, 16, 410, 688);
        lists.AddComponent<RectMask>();
        BuildLists(lists);
        Toast.Create();
        Loading.Create();
        AlertDialog.Create();
    }

    private static void BuildTexts(SceneObject panel)
    {
        UiFactory.Label(panel, "Title", "Texts", 16, 12, 378, 40, 30, s_ink);
        // Each language takes 128 units: 40 for the word, 84 for the sentence and a gap of 4. Four
        // languages move y from 60 to 572, so the 90-unit rich label ends at 662 inside the
        // 688-unit panel; a fifth language would push it out.
        var y = 60f;
        foreach (var (font, word, sentence) in s_languages)
        {
            UiFactory.Label(panel, $"Word {font}", word, 16, y, 378, 40, 30, s_ink).FontName = font;
            UiFactory.Label(panel, $"Sentence {font}", sentence, 16, y + 40, 378, 84, 22, s_ink).FontName = font;
            y += 128;
        }
        UiFactory.Label(panel, "Rich", "<sprite=3> <size=34>Big</size> <b>bold</b> <color=#C0392B>red</color> <font=gujarati>રમો</font> <wave>as typed</wave>",
            16, y, 378, 90, 22, s_ink);
    }

    private static void BuildControls(SceneObject panel)
    {
        UiFactory.Label(panel, "Title", "Controls", 16, 12, 372, 40, 30, s_ink);
        // The handler captures this local, so each build of the scene counts from zero. The
        // increment comes before the label is made, so the first click shows 1.
        var clicks = 0;
        var clickLabel = UiFactory.Label(panel, "Click label", ClickLabel(0), 200, 60, 188, 56, 22, s_ink);
        var button = UiFactory.TextButton(panel, "Button", "Press me", "button/green", 16, 60, 172, 56);
        button.onClick.AddListener(() => clickLabel.Value = ClickLabel(++clicks));
        var disabled = UiFactory.TextButton(panel, "Disabled", "Disabled", "button/grey", 16, 124, 172, 56);
        // Input and looks are set separately: Interactable turns the button off, while Grey
        // changes its image. The lookup relies on TextButton putting an Image on the button's own
        // object.
        disabled.Interactable = false;
        disabled.GetComponent<Image>()!.Grey = true;

        // The two player toggles share this group, while Sound gets null and so stays independent
        // of them.
        var group = panel.AddComponent<ToggleGroup>();
        Toggle(panel, "Two players", "2 players", 16, 196, group, on: true);
        Toggle(panel, "Four players", "4 players", 200, 196, group, on: false);
        Toggle(panel, "Sound", "Sound", 16, 248, null, on: true);

        var dropdownNode = UiFactory.Rect(panel, "Language", 16, 304, 372, 52);
        dropdownNode.AddComponent<Image>(image => image.Sprite = "input");
        // The caption must exist before the dropdown is added, because the configuring callback
        // assigns it.
        var caption = UiFactory.Label(dropdownNode, "Caption", "", 16, 0, 340, 52, 24, s_ink);
        var dropdown = dropdownNode.AddComponent<Dropdown>(d =>
        {
            d.CaptionText = caption;
            d.ItemHeight = 48;
        });
        dropdown.SetOptions(s_languages.Select(language => language.Short));

        var inputNode = UiFactory.Rect(panel, "Name input", 16, 372, 372, 52);
        inputNode.AddComponent<Image>(image => image.Sprite = "input");
        var typed = UiFactory.Label(inputNode, "Text", "", 12, 0, 348, 52, 24, s_ink);
        var placeholder = UiFactory.Label(inputNode, "Placeholder", "Your name", 12, 0, 348, 52, 24, s_ink);
        placeholder.Color = new ColorRgba(150, 150, 150, 255);
        inputNode.AddComponent<InputField>(field =>
        {
            field.TextComponent = typed;
            field.Placeholder = placeholder;
            field.CharacterLimit = 24;
        });

        var faded = UiFactory.Rect(panel, "Faded group", 16, 440, 180, 110);
        faded.AddComponent<Image>(image => image.Sprite = "panel/dark");
        // The label below is opaque white, so its half transparency has to come from this group's
        // alpha, which shows that the group reaches its children.
        faded.AddComponent<CanvasGroup>(group => group.Alpha = 0.5f);
        UiFactory.Label(faded, "Faded label", "Half alpha", 12, 0, 156, 110, 22, s_ink).Color = ColorRgba.White;

        var ring = UiFactory.Rect(panel, "Fill", 212, 440, 110, 110);
        var fill = ring.AddComponent<Image>(image =>
        {
            image.Sprite = "circle";
            image.Type = ImageType.Filled;
            image.FillMethod = FillMethod.Radial360;
            image.Color = new ColorRgba(0x2E, 0xCC, 0x71, 255);
        });
        fill.FillAmount = 1f;
        // The fill empties in 3 seconds and the yoyo loop refills it in the next 3, so a full
        // cycle takes 6 seconds and repeats without end.
        fill.TweenFill(0f, 3f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);

        var raw = UiFactory.Rect(panel, "Raw image", 338, 440, 50, 50);
        raw.AddComponent<RawImage>(image => image.TextureId = panel.Engine.Textures.Register(Checkerboard(16), 16, 16));

        var toast = UiFactory.TextButton(panel, "Show toast", "Toast", "button/blue", 16, 570, 116, 52);
        toast.onClick.AddListener(() => Toast.Instance?.ShowSuccess("Saved. The toast hides in 3 seconds."));
        var loading = UiFactory.TextButton(panel, "Show loading", "Loading", "button/blue", 144, 570, 116, 52);
        // The handler does not wait for the two-second task; Forget lets the click return while
        // the overlay is still showing.
        loading.onClick.AddListener(() => ShowLoadingBriefly().Forget("The gallery's loading overlay"));
        var alert = UiFactory.TextButton(panel, "Show alert", "Alert", "button/red", 272, 570, 116, 52);
        // The second argument is the alert's action, which hides the loading overlay. The close
        // button below deactivates the alert's panel directly instead of going through that
        // action.
        alert.onClick.AddListener(() => AlertDialog.Instance?.Show("The alert stays until its action closes it.",
            () => Loading.Instance?.Hide()));
        var close = UiFactory.TextButton(panel, "Close alert", "Close alert", "button/grey", 16, 630, 372, 48);
        close.onClick.AddListener(() => AlertDialog.Instance?.panel?.SetActive(false));
    }

    /// <summary>
    /// Instance is read again after the delay, so the hide is skipped if there is no overlay by
    /// then.
    /// </summary>
    private static async Task ShowLoadingBriefly()
    {
        Loading.Instance?.Show("Loading for 2 seconds...");
        await Time.Delay(2f);
        Loading.Instance?.Hide();
    }

    private static void BuildLists(SceneObject panel)
    {
        UiFactory.Label(panel, "Title", "Lists and effects", 16, 12, 378, 40, 30, s_ink);
        var viewport = UiFactory.Rect(panel, "Leaderboard", 16, 60, 378, 240);
        viewport.AddComponent<Image>(image => image.Color = new ColorRgba(255, 255, 255, 40));
        // The height of 10 is only a start, as the layout group fits it to the rows: 30 * 44 + 29
        // * 4 + 2 * 4 = 1444 units. That is far more than the 240-unit viewport, which gives the
        // scroll area something to scroll.
        var content = UiFactory.Rect(viewport, "Rows", 0, 0, 378, 10);
        content.AddComponent<VerticalLayoutGroup>(group =>
        {
            group.Spacing = 4;
            group.Padding = Padding.All(4);
            group.ChildControlWidth = true;
            group.FitToContent = true;
        });
        for (var i = 1; i <= 30; i++)
        {
            var row = UiFactory.Rect(content, $"Row {i}", 0, 0, 370, 44);
            row.AddComponent<Image>(image => image.Sprite = "panel");
            UiFactory.Label(row, "Rank", $"{i}. Player{i}", 12, 0, 240, 44, 22, s_ink);
            // N0 writes whole numbers with the current culture's group separators; row 30 has
            // 37500 coins.
            UiFactory.Label(row, "Coins", $"<sprite=0> {i * 1250:N0}", 240, 0, 120, 44, 20, s_ink);
        }
        viewport.AddComponent<ScrollRect>(scroll => scroll.Content = content);

        // Six cells of 56 with gaps of 8 take 376 of the 378 units, so eight avatars need two
        // rows, 120 units high. They end at 432, just above the icon strip at 448.
        var grid = UiFactory.Rect(panel, "Avatars", 16, 312, 378, 10);
        grid.AddComponent<GridLayoutGroup>(group =>
        {
            group.CellSize = new Vector2(56, 56);
            group.Spacing = new Vector2(8, 8);
            group.FitToContent = true;
        });
        for (var i = 0; i < 8; i++)
        {
            UiFactory.Rect(grid, $"Avatar {i}", 0, 0, 56, 56).AddComponent<Image>(image => image.Sprite = $"avatar/{i}");
        }

        var icons = UiFactory.Rect(panel, "Icons", 16, 448, 378, 44);
        icons.AddComponent<Image>(image => image.Sprite = "panel/dark");
        // Nine icons of 34 with eight gaps of 8 take 370 of the 378 units, so a tenth would not
        // fit at this size.
        icons.AddComponent<HorizontalLayoutGroup>(group =>
        {
            group.Spacing = 8;
            group.ChildAlignment = TextAnchor.MiddleCenter;
        });
        foreach (var icon in new[] { "sound", "music", "settings", "back", "close", "share", "lock", "crown", "timer" })
        {
            UiFactory.Rect(icons, icon, 0, 0, 34, 34).AddComponent<Image>(image => image.Sprite = $"icon/{icon}");
        }

        var token = UiFactory.Rect(panel, "Token", 16, 512, 80, 80);
        var frames = token.AddComponent<FrameAnimator>(animator => animator.Interval = 0.1f);
        token.AddComponent<Image>(image => image.Sprite = "token/green/idle/0");
        // Playback starts once the image is in place. Six frames at 0.1 s make a loop of 0.6 s.
        frames.Play(SpriteAtlas.Numbered("token/green/idle", 6).Frames, loop: true);

        var dice = UiFactory.Rect(panel, "Dice", 112, 512, 80, 80);
        dice.AddComponent<Image>(image => image.Sprite = "dice/6");
        // "Rolling" names both a state and the bool parameter that drives the transitions: true
        // leads from Idle to Rolling, false leads back. The hash here must come from the same text
        // as the parameter name in those transitions.
        var rolling = Animator.StringToHash("Rolling");
        var controller = new AnimatorController()
            .AddState("Idle", [])
            .AddState("Rolling", SpriteAtlas.Numbered("dice/roll", 8).Frames, interval: 0.05f)
            .AddTransition("Idle", "Rolling", "Rolling", true)
            .AddTransition("Rolling", "Idle", "Rolling", false);
        var diceAnimator = dice.AddComponent<Animator>(animator => animator.Controller = controller);
        var roll = UiFactory.TextButton(panel, "Roll", "Roll", "button/green", 208, 524, 92, 56);
        // The roll lasts one second, about two and a half passes of the eight 0.05 s frames. The
        // bool is cleared before the final face is set, and Idle has no frames of its own to show
        // instead. The upper bound of Next is exclusive, so faces run from 1 to 6.
        roll.onClick.AddListener(async () =>
        {
            diceAnimator.SetBool(rolling, true);
            await Time.Delay(1f);
            diceAnimator.SetBool(rolling, false);
            dice.GetComponent<Image>()!.Sprite = $"dice/{Random.Shared.Next(1, 7)}";
        });

        // The node is a one-unit point for the particles to start from. At 12 a second, living 0.8
        // to 1.4 s, roughly 10 to 17 stars are alive at once, and the end colour's zero alpha
        // fades them out.
        var stars = UiFactory.Rect(panel, "Stars", 350, 552, 1, 1);
        stars.AddComponent<ParticleSystem>(particles =>
        {
            particles.Sprite = "star";
            particles.EmissionRate = 12;
            particles.StartLifetime = new MinMax(0.8f, 1.4f);
            particles.StartSpeed = new MinMax(60, 140);
            particles.StartSize = new MinMax(10, 22);
            particles.Gravity = new Vector2(0, 160);
            particles.EndColor = new ColorRgba(255, 255, 255, 0);
            particles.Seed = 7;
        });

        var coin = Centred(UiFactory.Rect(panel, "Coin", 16, 612, 56, 56));
        coin.AddComponent<Image>(image => image.Sprite = "coin");
        // A linear full turn ends at the angle where it began, so the endless loop shows no jump.
        coin.Transform.TweenLocalRotation(360f, 2f, RotateMode.FullAngle).SetEase(Ease.Linear).SetLoops(-1);
        var pulse = Centred(UiFactory.Rect(panel, "Pulse", 88, 612, 56, 56));
        pulse.AddComponent<Image>(image => image.Sprite = "chip");
        // One round takes 1.2 s: 0.4 growing, 0.4 shrinking back to the starting scale and 0.4 at
        // rest. Ending at scale 1 lets the next round start without a jump.
        Tween.Sequence()
            .Append(pulse.Transform.TweenScale(1.2f, 0.4f).SetEase(Ease.OutBack))
            .Append(pulse.Transform.TweenScale(1f, 0.4f).SetEase(Ease.InOutSine))
            .AppendInterval(0.4f)
            .SetLoops(-1)
            .SetLink(pulse);
    }

    private static SceneObject Panel(SceneObject root, string name, float x, float y, float width, float height)
    {
        var panel = UiFactory.Rect(root, name, x, y, width, height);
        panel.AddComponent<Image>(image => image.Sprite = "panel");
        return panel;
    }

    /// <summary>Moves the pivot to the centre without moving the rectangle, so it turns and scales in place.</summary>
    private static SceneObject Centred(SceneObject node)
    {
        // This holds for a node whose pivot is at its top left corner. The coin at 16 with size 56
        // moves to 44, and with the pivot at one half its left edge is still 44 - 28 = 16.
        node.Transform.AnchoredPosition += node.Transform.SizeDelta / 2;
        node.Transform.Pivot = new Vector2(0.5f, 0.5f);
        return node;
    }

    /// <summary>
    /// The "off" box stays in place and the "on" sprite lies over it as the checkmark. The clear
    /// image on the outer node covers the whole 172 by 40 area, caption included, and the checkmark
    /// is no raycast target, so it does not catch the pointer itself. The starting state is set
    /// without notifying listeners.
    /// </summary>
    private static void Toggle(SceneObject parent, string name, string caption, float x, float y, ToggleGroup? group, bool on)
    {
        var node = UiFactory.Rect(parent, name, x, y, 172, 40);
        var box = UiFactory.Rect(node, "Box", 0, 0, 40, 40);
        box.AddComponent<Image>(image => image.Sprite = "toggle/off");
        var check = UiFactory.Rect(box, "Check", 0, 0, 40, 40);
        check.AddComponent<Image>(image =>
        {
            image.Sprite = "toggle/on";
            image.RaycastTarget = false;
        });
        UiFactory.Label(node, "Label", caption, 50, 0, 122, 40, 22, s_ink);
        node.AddComponent<Image>(image => image.Color = ColorRgba.Clear);
        node.AddComponent<Toggle>(toggle =>
        {
            toggle.Checkmark = check;
            toggle.Group = group;
            toggle.SetIsOnWithoutNotify(on);
        });
    }

    /// <summary>
    /// Returns four bytes a pixel, row by row, with full alpha; the size passed here must match the
    /// width and height given when the texture is registered.
    /// </summary>
    private static byte[] Checkerboard(int size)
    {
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Squares are 4 pixels wide. Pixel (5, 0) gives 1 + 0, which is odd and dark;
                // pixel (5, 4) gives 1 + 1, which is even and light, and at size 16 it starts at
                // byte (4 * 16 + 5) * 4 = 276.
                var light = ((x / 4) + (y / 4)) % 2 == 0;
                var i = (y * size + x) * 4;
                pixels[i] = light ? (byte)240 : (byte)60;
                pixels[i + 1] = light ? (byte)200 : (byte)90;
                pixels[i + 2] = light ? (byte)80 : (byte)160;
                pixels[i + 3] = 255;
            }
        }
        return pixels;
    }
}
