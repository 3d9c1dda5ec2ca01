/*
 * Builds the scene objects of one seat panel in code and returns the holder that carries
 * references to the parts other code drives. Build lays out the empty-seat visuals, then a content
 * node with its own canvas group, then the speech bubble, leaving the picture and the dice to
 * BuildPicture and BuildDice. Creation order matters, because later siblings are drawn over
 * earlier ones. ShowEmpty works on a finished holder and also hides its token views, which Build
 * does not fill in.
 */
using Common.Language;
using System.Numerics;
using Platform.Animation;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Ludo;

/// <summary>
/// Lays one seat panel out: picture with its turn ring, time-out marks, dice, name and coins, the
/// speech bubble, and what an empty seat shows. Positions are canvas units from the panel's centre,
/// mirrored for the panels right of the board so that the dice always faces the board.
/// </summary>
internal static class SeatPanelBuilder
{
    public const float Width = 290f;
    public const float Height = 180f;
    /// <summary>
    /// Also the length of the indicator's image list; a time-out count above 3 simply lights all
    /// three marks.
    /// </summary>
    public const int TimeoutMarks = 3;

    private const float PictureSize = 92f;
    private const float RingSize = 114f;
    private const float DiceSize = 80f;

    private static readonly Vector2 s_picturePosition = new(-72f, -22f);
    private static readonly ColorRgba s_gold = new(255, 205, 64, 255);
    private static readonly ColorRgba s_ringGreen = new(120, 230, 110, 255);
    private static readonly ColorRgba s_ink = new(40, 40, 48, 255);

    public static LudoPlayerViewHolder Build(SceneObject parent, string name, Vector2 centre, bool boardOnRight, int avatar)
    {
        // The sign that mirrors X offsets: 1 keeps them as written, with the picture on the left,
        // and -1 flips them.
        var side = boardOnRight ? 1f : -1f;
        var node = new SceneObject(name, parent);
        // The anchor is (0, 0) here, not the parent's middle as in Child, so the centre counts
        // from the parent's corner; the middle pivot makes it the panel's own centre.
        node.Transform.Place(Vector2.Zero, centre, new Vector2(Width, Height));
        node.Transform.Pivot = new Vector2(0.5f, 0.5f);

        // The overlay and its caption are siblings created before the content, so a visible
        // content node is drawn over them and they come into view when it turns transparent.
        var overlay = Child(node, "Overlay", Vector2.Zero, new Vector2(Width, Height));
        overlay.AddComponent<Image>(i =>
        {
            i.Sprite = "panel/dark";
            i.Color = new ColorRgba(255, 255, 255, 90);
        });
        var left = Child(node, "LeftIndicator", Vector2.Zero, new Vector2(Width, 40));
        LanguageText.Bind(left.AddComponent<Text>(t => Caption(t, "Empty seat", 22, new ColorRgba(255, 255, 255, 150))), "empty_seat");

        var content = Child(node, "Content", Vector2.Zero, new Vector2(Width, Height));
        // One alpha value fades everything below the content node; the overlay, the caption and
        // the speech bubble hang on the panel node itself and are not affected.
        var group = content.AddComponent<CanvasGroup>();
        Child(content, "Background", Vector2.Zero, new Vector2(Width, Height)).AddComponent<Image>(i => i.Sprite = "panel/dark");

        // Only X is mirrored: the picture sits at (-72, -22) with the board on the right and at
        // (72, -22) otherwise.
        var picturePosition = s_picturePosition with { X = s_picturePosition.X * side };
        // Shares the picture's centre and is created before it, so the picture covers the ring's
        // middle and leaves (114 - 92) / 2 = 11 units showing on each side.
        var timer = Child(content, "Timer", picturePosition, new Vector2(RingSize, RingSize));
        var ring = Child(timer, "Ring", Vector2.Zero, new Vector2(RingSize, RingSize)).AddComponent<Image>(i =>
        {
            i.Sprite = "ring";
            i.Color = s_ringGreen;
            i.Type = ImageType.Filled;
            i.FillMethod = FillMethod.Radial360;
            i.RaycastTarget = false;
        });
        ring.SceneObject.SetActive(false);
        var picture = BuildPicture(content, picturePosition, avatar);

        var timeouts = Child(content, "Timeouts", new Vector2(6f * side, -25f), new Vector2(16, 70)).AddComponent<TimeoutIndicatorView>();
        for (var i = 0; i < TimeoutMarks; i++)
        {
            // Marks 0, 1 and 2 land at Y -24, 0 and 24, evenly about the middle. The list order is
            // the order in which SetTimeouts lights them.
            timeouts.IndicatorImages.Add(Child(timeouts.SceneObject, $"Mark{i}", new Vector2(0, -24 + 24 * i), new Vector2(14, 14))
                .AddComponent<Image>(image => image.Sprite = "circle"));
        }

        var dicePosition = new Vector2(OfflineLayout.DiceX * side, OfflineLayout.DiceY);
        // Reaches 17 units past the dice on every side and must be created before it to stay
        // behind it.
        var highlight = Child(content, "TurnHighlight", dicePosition, new Vector2(DiceSize + 34, DiceSize + 34));
        highlight.AddComponent<Image>(i =>
        {
            i.Sprite = "ring";
            i.Color = s_gold;
            i.RaycastTarget = false;
        });
        highlight.SetActive(false);
        var dice = BuildDice(content, dicePosition);

        // Not multiplied by the side, so name and coins keep the same place in all panels.
        var info = Child(content, "Info", new Vector2(OfflineLayout.NameX, OfflineLayout.NameY), new Vector2(Width - 20, 60));
        var userName = Child(info, "Name", new Vector2(0, -14), new Vector2(Width - 20, 30)).AddComponent<Text>(t => Caption(t, "", 22, ColorRgba.White));
        userName.Ellipsis = true;
        var chips = Child(info, "Coins", new Vector2(0, 16), new Vector2(Width - 20, 26)).AddComponent<Text>(t => Caption(t, "", 19, s_gold));
        chips.SpriteAtlas = "coin";
        chips.Wrap = false;

        // Y is -180 / 2 - 34 = -124, and with a height of 56 the bubble ends at -96, 6 units above
        // the panel's top edge at -90. X shifts it towards the board.
        var bubble = Child(node, "MessagePopup", new Vector2(30f * side, -Height / 2 - 34), new Vector2(230, 56));
        bubble.AddComponent<Image>(i => i.Sprite = "panel");
        Child(bubble, "Text", Vector2.Zero, new Vector2(210, 48)).AddComponent<Text>(t =>
        {
            Caption(t, "", 19, s_ink);
            t.Ellipsis = true;
        });
        bubble.SetActive(false);

        return node.AddComponent<LudoPlayerViewHolder>(holder =>
        {
            holder.userName = userName;
            holder.playerChips = chips;
            holder.playerOverlay = overlay;
            holder.playerLeftIndicator = left;
            holder.progress = ring;
            holder.diceView = dice;
            holder.timeoutIndicatorView = timeouts;
            holder.turnHighlightIndicator = highlight;
            holder.profilePicImage = picture;
            holder.messagePopup = bubble;
            holder.canvasGroup = group;
        });
    }

    /// <summary>An empty seat: the panel and its tokens hidden, the overlay and its caption shown.</summary>
    public static void ShowEmpty(LudoPlayerViewHolder holder)
    {
        // Only the alpha changes, so the content's objects stay active and their components keep
        // their state.
        holder.canvasGroup.Alpha = 0f;
        // The token views must already be in the holder, or the tokens stay visible; a view
        // without a canvas group is skipped.
        foreach (var view in holder.tokenViews)
        {
            // The scene is still being built, so the view may not have looked its group up yet.
            if ((view.canvasGroup ?? view.GetComponent<CanvasGroup>()) is { } group)
            {
                group.Alpha = 0f;
            }
        }
        holder.playerOverlay.SetActive(true);
        holder.playerLeftIndicator.SetActive(true);
    }

    private static ProfilePicture BuildPicture(SceneObject parent, Vector2 position, int avatar)
    {
        var node = Child(parent, "Picture", position, new Vector2(PictureSize, PictureSize));
        var avatarImage = Child(node, "Avatar", Vector2.Zero, new Vector2(PictureSize, PictureSize))
            .AddComponent<Image>(i => i.Sprite = $"avatar/{avatar}");
        // Created after the avatar at the same size, so a fetched picture covers it;
        // ProfilePicture sets the texture id back to 0 to show the avatar again.
        var photo = Child(node, "Photo", Vector2.Zero, new Vector2(PictureSize, PictureSize)).AddComponent<RawImage>();
        return node.AddComponent<ProfilePicture>(p =>
        {
            p.avatar = avatarImage;
            p.picture = photo;
        });
    }

    private static DiceView BuildDice(SceneObject parent, Vector2 position)
    {
        var size = new Vector2(DiceSize, DiceSize);
        var node = Child(parent, "Dice", position, size);
        // At 128 units the star reaches 24 past each side of the dice, behind its other parts. It
        // starts both inactive and fully transparent, so showing it takes both a switch and an
        // alpha change.
        var six = Child(node, "SixIndicator", Vector2.Zero, new Vector2(DiceSize * 1.6f, DiceSize * 1.6f)).AddComponent<Image>(i =>
        {
            i.Sprite = "star";
            i.Color = s_gold.WithAlpha(0f);
            i.RaycastTarget = false;
        });
        six.SceneObject.SetActive(false);
        var background = Child(node, "Background", Vector2.Zero, size).AddComponent<Image>(i => i.Sprite = "button/blue");
        var idle = Child(node, "ActiveIndicator", Vector2.Zero, size).AddComponent<Image>(i =>
        {
            i.Sprite = "button/grey";
            // Lies over the background, which is the button's target graphic, so it must let taps
            // through; the face and the roll image do the same.
            i.RaycastTarget = false;
        });
        var face = Child(node, "Face", Vector2.Zero, size * 0.74f).AddComponent<Image>(i =>
        {
            i.Sprite = "dice/1";
            i.RaycastTarget = false;
        });
        var roll = Child(node, "Roll", Vector2.Zero, size * 0.8f);
        // No sprite is set here, since the frames come from the animator on the same node.
        roll.AddComponent<Image>(i => i.RaycastTarget = false);
        var animator = roll.AddComponent<Animator>(a => a.Controller = DiceAnimation());
        roll.SetActive(false);

        // The button sits on the same node as the DiceView because TableKeyboard looks it up
        // there. It starts disabled, so neither a tap nor a key rolls until it is made
        // interactable.
        var button = node.AddComponent<Button>(b =>
        {
            b.TargetGraphic = background;
            b.Interactable = false;
        });
        var view = node.AddComponent<DiceView>(d =>
        {
            d.diceAnimator = animator;
            d.diceImage = face;
            d.diceBackground = background;
            d.goodDiceIndicator = six;
            d.diceActiveIndicator = idle;
            // Entry n - 1 holds face n: index 0 is "dice/1" and index 5 is "dice/6".
            d.dicePlaceholderSprites = [.. Enumerable.Range(1, 6).Select(n => $"dice/{n}")];
        });
        // Can only be wired once the view exists, which is why the button is kept in a local.
        button.onClick.AddListener(view.RollDice);
        return view;
    }

    private static AnimatorController DiceAnimation()
    {
        string[] frames = [.. Enumerable.Range(0, 8).Select(n => $"dice/roll/{n}")];
        // The "Rolling" flag alone picks the state: true leads to the eight roll frames, false to
        // Idle, which has no frames. Each dice gets a controller of its own.
        return new AnimatorController()
            .AddState("Idle", [])
            .AddState("Roll", frames, 0.06f)
            .AddTransition(null, "Roll", "Rolling", true)
            .AddTransition(null, "Idle", "Rolling", false);
    }

    /// <summary>
    /// Anchors the node at its parent's middle, so an offset of zero centres it and the offsets in
    /// this class can be mirrored by sign.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, Vector2 offset, Vector2 size)
    {
        var node = new SceneObject(name, parent);
        node.Transform.Place(new Vector2(0.5f, 0.5f), offset, size);
        return node;
    }

    private static void Caption(Text text, string value, float size, ColorRgba color)
    {
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.HAlign = HorizontalAlignment.Center;
        // Captions never take a tap, so they cannot block a control beneath them.
        text.RaycastTarget = false;
    }
}
