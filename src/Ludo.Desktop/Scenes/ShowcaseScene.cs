/*
 * Builds a fixed scene tree in code: a root with background and music, a board with tokens, and a
 * panel of samples. Build creates the two sprites and hands them to AddTokens and AddPanel, which
 * place children in the coordinates of their parent. The Sprite and Label helpers create the child
 * objects, and their callers then attach behaviours for movement, fills or input. Positions are
 * plain numbers, so moving or resizing one row means checking its neighbours by hand.
 */
using System.Numerics;
using Ludo.Desktop.Art;
using Platform;
using Platform.Audio;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Ludo.Desktop.Scenes;

/// <summary>
/// The desktop program's own scene "Showcase": the board with animated tokens of every state, and a
/// panel with the dice, coins, emoji, avatars, icons, buttons, fills and texts in the four languages.
/// It shows at a glance that the art, the renderer and the text shaping work.
/// </summary>
internal static class ShowcaseScene
{
    public const string Name = "Showcase";

    private const float BoardSize = 660;
    /// <summary>
    /// The board is 15 cells wide, so one cell is 660 / 15 = 44 units, and token columns and rows
    /// are multiples of it.
    /// </summary>
    private const float Cell = BoardSize / 15;

    private static readonly ColorRgba s_background = new(0x1B, 0x2A, 0x49, 255);
    private static readonly ColorRgba s_ink = new(0x2B, 0x30, 0x3E, 255);

    public static void Build(Engine _)
    {
        var root = new SceneObject("Showcase");
        root.Transform.Stretch();
        root.AddComponent<Image>(i => i.Color = s_background);
        // ShowcaseMusic fetches an AudioSource from its own object in Start and uses it without a
        // null check, so the root must carry one.
        root.AddComponent<AudioSource>();
        root.AddComponent<ShowcaseMusic>();

        var board = Sprite(root, "Board", "board", new Vector2(20, 30), new Vector2(BoardSize, BoardSize));
        AddTokens(board);

        var panel = Sprite(root, "Panel", "panel", new Vector2(700, 30), new Vector2(560, 660));
        AddPanel(panel);
    }

    private static void AddTokens(SceneObject board)
    {
        (string Colour, TokenAnimation State, int Column, int Row)[] bases =
        [
            ("green", TokenAnimation.Idle, 0, 0),
            ("yellow", TokenAnimation.Hint, 9, 0),
            ("blue", TokenAnimation.Move, 9, 9),
            ("red", TokenAnimation.Win, 0, 9),
        ];
        foreach (var (colour, state, column, row) in bases)
        {
            // These offsets are added to the corner of each base: for yellow, column 9 and row 0
            // give tokens at (11, 2), (13, 2), (11, 4) and (13, 4).
            foreach (var (dc, dr) in new[] { (2, 2), (4, 2), (2, 4), (4, 4) })
            {
                Token(board, colour, state, column + dc, row + dr);
            }
        }

        // Halves put a token in the middle of a cell: column 6.5 is 286 units, midway between the
        // cell edges at 264 and 308.
        Token(board, "red", TokenAnimation.Cut, 6.5f, 2.5f);
        Token(board, "green", TokenAnimation.Move, 4.5f, 6.5f);
        Token(board, "blue", TokenAnimation.Idle, 8.5f, 12.5f);
        Token(board, "yellow", TokenAnimation.Hint, 12.5f, 8.5f);
    }

    private static void Token(SceneObject board, string colour, TokenAnimation state, float column, float row)
    {
        var size = Cell * 1.35f;
        // The given point falls at half the width and 62% of the height of the sprite, so the
        // token stands on it. With size 44 × 1.35 = 59.4, column 2 and row 2 give the position
        // (58.3, 51.2).
        var token = Sprite(board, $"Token {colour} {state}", ArtCatalogue.TokenFrameName(colour, state, 0), new Vector2(column * Cell - size / 2, row * Cell - size * 0.62f), new Vector2(size, size));
        token.AddComponent<FrameCycler>(c => c.SetFrames(Enumerable.Range(0, ArtCatalogue.TokenFrameCounts[state]).Select(f => ArtCatalogue.TokenFrameName(colour, state, f))));
    }

    private static void AddPanel(SceneObject panel)
    {
        Label(panel, "Ludo: art, sprites and text", 28, new Vector2(24, 14), new Vector2(512, 40), s_ink, bold: true);

        for (var face = 1; face <= 6; face++)
        {
            Sprite(panel, $"Dice {face}", $"dice/{face}", new Vector2(24 + (face - 1) * 64, 62), new Vector2(56, 56));
        }

        // The lookup goes by name, so it depends on the names given in the loop above; renaming
        // those dice would leave nothing to attach to.
        var dice = panel.FindChild("Dice 1")!;
        dice.AddComponent<AudioSource>();
        dice.AddComponent<ShowcaseDice>();

        var rolling = Sprite(panel, "Dice rolling", "dice/roll/0", new Vector2(410, 62), new Vector2(56, 56));
        // The eight frames are numbered 0 to 7, and the sprite starts on frame 0 of the same set.
        rolling.AddComponent<FrameCycler>(c => c.SetFrames(Enumerable.Range(0, 8).Select(f => $"dice/roll/{f}")));
        var star = Sprite(panel, "Spinning star", "star", new Vector2(502, 90), new Vector2(48, 48), new ColorRgba(0xFF, 0xC1, 0x07, 255));
        // With the pivot in the middle, the Spinner turns the star in place and not around a
        // corner.
        star.Transform.Pivot = new Vector2(0.5f, 0.5f);
        star.AddComponent<Spinner>();

        // After three steps of 64, x is 24 + 192 = 216, so the ring below starts at 224 and the
        // bar at 300. Another name in the list would push both to the right.
        var x = 24f;
        foreach (var name in new[] { "coin", "coins", "chip" })
        {
            Sprite(panel, name, name, new Vector2(x, 130), new Vector2(56, 56));
            x += 64;
        }

        var ring = Sprite(panel, "Turn ring", "ring", new Vector2(x + 8, 130), new Vector2(56, 56), new ColorRgba(0x2E, 0xA8, 0x4F, 255));
        Filled(ring, FillMethod.Radial360, 0);
        ring.AddComponent<FillSweep>();
        var bar = Sprite(panel, "Fill bar", "white", new Vector2(x + 84, 148), new Vector2(200, 20), new ColorRgba(0xE2, 0x3D, 0x37, 255));
        Filled(bar, FillMethod.Horizontal, 0);
        bar.AddComponent<FillSweep>(s => s.Period = 4);

        for (var i = 0; i < ArtCatalogue.EmojiCount; i++)
        {
            Sprite(panel, $"Emoji {i}", $"emoji/{i}", new Vector2(24 + i * 32, 200), new Vector2(30, 30));
        }

        for (var i = 0; i < 8; i++)
        {
            Sprite(panel, $"Avatar {i}", $"avatar/{i}", new Vector2(24 + i * 64, 244), new Vector2(54, 54));
        }

        string[] icons = ["sound", "music", "settings", "back", "close", "share", "lock", "crown", "timer"];
        // Nine icons at steps of 56 end at 24 + 8 × 56 + 36 = 508, inside the panel's width of
        // 560.
        for (var i = 0; i < icons.Length; i++)
        {
            Sprite(panel, $"Icon {icons[i]}", $"icon/{icons[i]}", new Vector2(24 + i * 56, 312), new Vector2(36, 36), s_ink);
        }

        (string Sprite, string Text)[] buttons = [("button/green", "Play"), ("button/blue", "Join"), ("button/red", "Leave")];
        for (var i = 0; i < buttons.Length; i++)
        {
            var button = Sprite(panel, $"Button {buttons[i].Text}", buttons[i].Sprite, new Vector2(24 + i * 172, 364), new Vector2(160, 56));
            // The label is a child of the button, so zero is the button's own corner. Its box is
            // 50 high against 56, which lifts the middle-aligned text 3 units above the button's
            // middle.
            Label(button, buttons[i].Text, 24, Vector2.Zero, new Vector2(160, 50), ColorRgba.White, bold: true, HorizontalAlignment.Center);
        }

        var disabled = Sprite(panel, "Button disabled", "button/green", new Vector2(24, 432), new Vector2(160, 56));
        disabled.GetComponent<Image>()!.Grey = true;
        Label(disabled, "Locked", 24, Vector2.Zero, new Vector2(160, 50), ColorRgba.White, bold: true, HorizontalAlignment.Center);
        Sprite(panel, "Toggle on", "toggle/on", new Vector2(200, 440), new Vector2(80, 40));
        Sprite(panel, "Toggle off", "toggle/off", new Vector2(290, 440), new Vector2(80, 40));
        var input = Sprite(panel, "Input", "input", new Vector2(384, 436), new Vector2(152, 48));
        var typed = Label(input, "Name…", 20, new Vector2(12, 0), new Vector2(130, 48), new ColorRgba(0x50, 0x56, 0x64, 255));
        input.AddComponent<ShowcaseNameField>(f =>
        {
            f.Label = typed;
            // Works because the label is not bold: Label would otherwise have wrapped the text in
            // tags, and the placeholder would carry them too.
            f.Placeholder = typed.Text;
        });

        // The font tag is left open and so holds to the end of the label. Hindi and Marathi share
        // a script but ask for different language forms, hence a sample of each.
        Label(panel, "<font=hindi>नमस्ते! खेल जल्द शुरू होगा <sprite=1> क्षत्रिय", 24, new Vector2(24, 500), new Vector2(512, 36), s_ink);
        Label(panel, "<font=marathi>खेळ काही सेकंदात सुरू होईल <sprite=12>", 24, new Vector2(24, 538), new Vector2(512, 36), s_ink);
        Label(panel, "<font=gujarati>નમસ્તે! રમત જલ્દી શરૂ થશે <sprite=15>", 24, new Vector2(24, 576), new Vector2(512, 36), s_ink);
        // Tests nested and closed tags together: "fee" is drawn at 18, and the closing tag brings
        // "500" back to 22.
        Label(panel, "<sprite=0> <color=#B57B0A><b>12,500</b></color> coins · entry <size=18>fee</size> 500", 22, new Vector2(24, 614), new Vector2(512, 34), s_ink);
    }

    /// <summary>
    /// The colour is nullable because a default argument must be a compile-time constant, which
    /// ColorRgba.White is not; null becomes white below.
    /// </summary>
    private static SceneObject Sprite(SceneObject parent, string name, string sprite, Vector2 position, Vector2 size, ColorRgba? colour = null)
    {
        var node = new SceneObject(name, parent);
        node.Transform.Place(Vector2.Zero, position, size);
        node.AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.Color = colour ?? ColorRgba.White;
            // The name's prefix decides, by exact case, so a token sprite named any other way
            // would not keep its proportions.
            i.PreserveAspect = sprite.StartsWith("token/", StringComparison.Ordinal);
        });
        return node;
    }

    /// <summary>
    /// The node must already have an Image, as those made by Sprite do.
    /// </summary>
    private static void Filled(SceneObject node, FillMethod method, int origin)
    {
        var image = node.GetComponent<Image>()!;
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
    }

    private static ShowcaseLabel Label(SceneObject parent, string text, float size, Vector2 position, Vector2 box, ColorRgba colour, bool bold = false, HorizontalAlignment align = HorizontalAlignment.Left)
    {
        var node = new SceneObject($"Label {text}", parent);
        node.Transform.Place(Vector2.Zero, position, box);
        return node.AddComponent<ShowcaseLabel>(l =>
        {
            l.Text = bold ? $"<b>{text}</b>" : text;
            l.FontSize = size;
            l.Color = colour;
            l.HAlign = align;
            // Labels lie over buttons and the name field; leaving them out of raycasts lets a
            // click reach the object beneath.
            l.RaycastTarget = false;
        });
    }
}
