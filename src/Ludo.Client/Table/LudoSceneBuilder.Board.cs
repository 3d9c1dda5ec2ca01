/*
 * Builds the board part of the table scene: the character art, the board with its waypoints and
 * tokens, the effects and the chat emojis. BuildBoard leaves its results in the TableScene, where
 * BuildHud picks up scene.Emojis, so the board has to be built before the HUD. CreateBoard needs
 * only a parent and the art, and works from waypoints to tokens, because a token is put where its
 * base waypoint already lies. Sizes and places on the board derive from BoardSize and
 * BoardSquares.Cells.
 */
using Common.Language;
using System.Numerics;
using Common;
using Ludo.Data;
using Platform.Scenes;
using Platform.UI;

namespace Ludo;

public sealed partial class LudoSceneBuilder
{
    private const float BoardSize = 640f;
    /// <summary>
    /// At full scale a token is 1.25 cells wide; at the resting scale of 0.8 it is 1.25 * 0.8 = 1
    /// cell. Changing either number alone breaks that fit.
    /// </summary>
    private const float TokenSize = BoardSize / BoardSquares.Cells * 1.25f;
    private const float TokenRestingScale = 0.8f;
    private const string DefaultCharacter = "Boy";
    private const float EmojiSize = 72f;

    // The quick texts go to the other players as typed text, in the sender's language.
    private static readonly (string Key, string English)[] s_quickTexts =
    [
        ("quick_hello", "Hello!"),
        ("quick_good_luck", "Good luck!"),
        ("quick_well_played", "Well played!"),
        ("quick_hurry_up", "Hurry up!"),
        ("quick_oops", "Oops!"),
        ("quick_thank_you", "Thank you!"),
    ];

    private partial void BuildBoard(TableScene scene)
    {
        // Without a settings asset a new, default set is used, so there is an object to prepare.
        // The same instance goes to the token animators, and its atlases are prepared before those
        // are made.
        scene.Refs.ludoCharacterData = SettingsAssets.Find<LudoCharacterData>() ?? new LudoCharacterData();
        scene.Refs.ludoCharacterData.PrepareAtlases();
        var table = CreateBoard(scene.Root, scene.Refs.ludoCharacterData);
        scene.Board = table.Board;
        scene.TokenViews.AddRange(table.TokenViews);

        // One per table, gone with it, so its effects lie in the table's tree.
        new SceneObject("ParticleManager", scene.Root).AddComponent<ParticleManager>(p => p._persistent = false);
        // Only the template and the texts are set here; the buttons and the panel come from
        // BuildHud, which finds the manager through scene.Emojis.
        scene.Emojis = new SceneObject("EmojiManager", scene.Root).AddComponent<EmojiManager>(m =>
        {
            m.emojiPrefab = CreateEmojiTemplate();
            m.textEmojis = [.. s_quickTexts.Select(text => LanguageManager.GetText(text.Key, text.English))];
        });
    }

    /// <summary>A flying chat emoji: one glyph of the emoji atlas, faded through its own canvas group.</summary>
    public static Emoji CreateEmojiTemplate()
    {
        var template = SceneObject.CreateTemplate("Emoji");
        template.Transform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(EmojiSize, EmojiSize));
        template.AddComponent<CanvasGroup>();
        var text = template.AddComponent<Text>(t =>
        {
            t.FontSize = EmojiSize * 0.8f;
            t.HAlign = Platform.Rendering.HorizontalAlignment.Center;
            t.VAlign = Platform.Rendering.VerticalAlignment.Middle;
            t.Wrap = false;
            // A glyph in flight must not catch the taps meant for what lies under it.
            t.RaycastTarget = false;
        });
        return template.AddComponent<Emoji>(e => e.emojiText = text);
    }

    /// <summary>Lays out the board below <paramref name="parent"/>, centred: its squares, bases and token views.</summary>
    public static TableBoard CreateBoard(SceneObject parent, LudoCharacterData characters)
    {
        var board = new SceneObject("Board", parent);
        board.Transform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(BoardSize, BoardSize));
        board.AddComponent<Image>(image =>
        {
            image.Sprite = "board";
            image.RaycastTarget = false;
        });
        var paths = board.AddComponent<LudoPathManager>();
        var track = new SceneObject("CommonPath", board);
        // Stretched over the board, so the container's top-left corner is the board's and
        // Waypoint's cell points hold inside it. The home and base containers are stretched for
        // the same reason.
        track.Transform.Stretch();
        for (var i = 0; i < BoardSquares.Quadrants * BoardSquares.SquaresPerQuadrant; i++)
        {
            paths.commonPath.Add(Waypoint(track, i.ToString(), BoardSquares.Track(i)));
        }
        // These are the path manager's own lists, so adding to homes[quadrant] fills the manager's
        // path directly, in order of the entry number.
        List<Transform>[] homes = [paths.playerPath0, paths.playerPath1, paths.playerPath2, paths.playerPath3];
        // A flat list, quadrant after quadrant: the index is quadrant * TokensPerQuadrant + spot.
        // The token loop splits it again by division and remainder; with four tokens to a
        // quadrant, index 6 is quadrant 1, token 2.
        var bases = new List<Transform>();
        for (var quadrant = 0; quadrant < BoardSquares.Quadrants; quadrant++)
        {
            var home = new SceneObject($"PlayerPath{quadrant}", board);
            home.Transform.Stretch();
            for (var entry = 0; entry < BoardSquares.HomeEntries; entry++)
            {
                homes[quadrant].Add(Waypoint(home, entry.ToString(), BoardSquares.Home(quadrant, entry)));
            }
            var spots = new SceneObject($"Base{quadrant}", board);
            spots.Transform.Stretch();
            for (var spot = 0; spot < BoardSquares.TokensPerQuadrant; spot++)
            {
                bases.Add(Waypoint(spots, spot.ToString(), BoardSquares.Base(quadrant, spot)));
            }
        }

        var container = new SceneObject("TokenViews", board);
        container.Transform.Stretch();
        container.AddComponent<TokenSortManager>();
        paths.tokenViews = container.Transform;
        var views = new List<TokenView>();
        for (var i = 0; i < bases.Count; i++)
        {
            var quadrant = i / BoardSquares.TokensPerQuadrant;
            views.Add(CreateTokenView(container, $"Token{quadrant}_{i % BoardSquares.TokensPerQuadrant}", bases[i], QuadrantColour(quadrant), characters));
        }
        return new TableBoard(board, paths, views);
    }

    /// <summary>The colour of a quadrant's base on the unturned board art.</summary>
    private static Color QuadrantColour(int quadrant) => (Color)((quadrant + (int)Color.Red) % BoardSquares.Quadrants);

    private static Transform Waypoint(SceneObject parent, string name, Vector2 cellPoint)
    {
        var cell = BoardSize / BoardSquares.Cells;
        var point = new SceneObject(name, parent);
        // Anchored at the board's top-left corner, so a cell point times the cell size is its place.
        point.Transform.Place(Vector2.Zero, Vector2.Zero, new Vector2(cell, cell));
        // With the pivot in the middle, the cell point marks the waypoint's centre and not its
        // corner, so a token given its Position stands centred on it.
        point.Transform.Pivot = new Vector2(0.5f, 0.5f);
        point.Transform.AnchoredPosition = cellPoint * cell;
        return point.Transform;
    }

    private static TokenView CreateTokenView(SceneObject container, string name, Transform baseSpot, Color colour, LudoCharacterData data)
    {
        var view = new SceneObject(name, container);
        view.Transform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(TokenSize, TokenSize));
        view.Transform.LocalScale = new Vector3(TokenRestingScale, TokenRestingScale, 1);
        // The token hangs under TokenViews and its spot under a base container, so Position is
        // copied and not AnchoredPosition, which counts from each one's own parent.
        view.Transform.Position = baseSpot.Position;
        view.AddComponent<CanvasGroup>();

        var character = new SceneObject("Character", view);
        character.Transform.Stretch();
        character.AddComponent<Image>(image =>
        {
            // The sprite's name is the enum member's name in lower case, such as token/red, so
            // renaming a Color member changes the sprite asked for.
            image.Sprite = $"token/{colour.ToString().ToLowerInvariant()}";
            image.PreserveAspect = true;
            image.RaycastTarget = false;
        });
        character.AddComponent<SpriteAtlasAnimator>(animator =>
        {
            animator.data = data;
            animator.characterName = DefaultCharacter;
            animator.color = colour;
        });

        TokenHintMarkBuilder.Attach(view, TokenSize);

        var hitArea = new SceneObject("Button", view);
        hitArea.Transform.Stretch();
        // An image with alpha 0: it gives the button an area without drawing anything. Both its
        // raycast target and the button start switched off, so a new token takes no taps.
        var image = hitArea.AddComponent<Image>(i =>
        {
            i.Sprite = "circle";
            i.Color = new Platform.Rendering.ColorRgba(255, 255, 255, 0);
            i.RaycastTarget = false;
        });
        hitArea.AddComponent<Button>(b =>
        {
            b.TargetGraphic = image;
            b.Interactable = false;
        });

        return view.AddComponent<TokenView>(v => v.baseSpot = baseSpot);
    }
}
