/*
 * Builds the result dialog once, hidden, and hands its parts to a UIResultDialog on the holder.
 * Build creates the outcome panels, the standings header and a fixed set of empty rows, then the
 * dice line and the buttons. The header and the rows are separate objects that line up only
 * because they share the same column constants. Opening the popup runs PopIn, which scales the box
 * up.
 */
using Common.Language;
using System.Numerics;
using Common;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Tweening;
using Platform.UI;

namespace Ludo;

/// <summary>
/// Lays the result dialog out: a shaded screen and the dialog box, with the outcome panels on the left,
/// the standings of every player on the right, and the ways out below them.
/// </summary>
internal static class ResultDialogBuilder
{
    /// <summary>
    /// Rows are built ahead, so this is also the largest number of players the standings have room
    /// for.
    /// </summary>
    public const int RankingRows = 4;

    private static readonly Vector2 s_boxSize = new(1060, 580);

    /// <summary>Where the outcome panels sit in the box, and how large they are.</summary>
    private static readonly Vector2 s_panelCentre = new(-360, -30);
    /// <summary>
    /// Around its centre at x -360 a panel spans -520 to -200, which keeps it inside the box's left
    /// edge at -530 and clear of the standings, whose left edge is 165 - 340 = -175.
    /// </summary>
    private static readonly Vector2 s_panelSize = new(320, 440);

    /// <summary>The standings' column and row geometry, from the box's centre.</summary>
    private const float StandingsX = 165f;
    private const float HeaderY = -222f;
    private const float FirstRowY = -160f;
    /// <summary>
    /// Rows are 64 high, so a step of 72 leaves a gap of 8 between them.
    /// </summary>
    private const float RowStep = 72f;
    private static readonly Vector2 s_rowSize = new(680, 64);
    /// <summary>
    /// Offsets from a row's centre, not the box's: face 1 at -16 lies at 165 - 16 = 149 in the box.
    /// The header and the rows both loop over this array, so entry n - 1 must stay the column of
    /// face n.
    /// </summary>
    private static readonly float[] s_faceColumns = [-16f, 32f, 80f, 128f, 176f, 224f];
    private const float CapturesColumn = 296f;

    /// <summary>The dice line, from the box's centre: below the last standings row, above the buttons.</summary>
    private const float DiceCheckY = 146f;

    public static UIResultDialog Build(SceneObject parent, InputManager input)
    {
        var holder = new SceneObject("ResultDialog", parent);
        holder.Transform.Stretch();
        var canvas = HudStyle.FullScreen(holder, "Canvas", HudStyle.Shade);
        var box = HudStyle.Centred(canvas, "Box", Vector2.Zero, s_boxSize);
        box.AddComponent<Image>(i => i.Sprite = "dialog");

        // The four outcome panels fill the same rectangle and start hidden, so two shown together
        // would overlap.
        var win = Panel(box, "WinPanel", "you_won", "You Won!", HudStyle.Gold);
        HudStyle.Centred(win, "Crown", new Vector2(0, -70), new Vector2(96, 96)).AddComponent<Image>(i => i.Sprite = "icon/crown");
        LanguageText.Bind(HudStyle.Caption(win, "EarnedCaption", "Coins won", new Vector2(0, 10), new Vector2(300, 34), 24, HudStyle.Ink), "coins_won");
        HudStyle.Centred(win, "Coin", new Vector2(-70, 58), new Vector2(44, 44)).AddComponent<Image>(i => i.Sprite = "coin");
        var coins = HudStyle.Caption(win, "CoinsEarned", UIResultDialog.NoCoins, new Vector2(20, 58), new Vector2(160, 48), 38, HudStyle.Gold);

        var lose = Panel(box, "LosePanel", "you_lost", "You Lost", new ColorRgba(224, 62, 58, 255));
        LanguageText.Bind(HudStyle.Caption(lose, "Message", "Better luck next time!", new Vector2(0, -20), new Vector2(300, 80), 28, HudStyle.Ink), "better_luck");

        var robotWin = Panel(box, "RobotWinPanel", "you_won", "You Won!", HudStyle.Gold);
        HudStyle.Centred(robotWin, "Crown", new Vector2(0, -60), new Vector2(96, 96)).AddComponent<Image>(i => i.Sprite = "icon/crown");
        LanguageText.Bind(HudStyle.Caption(robotWin, "Message", "You beat the robots!", new Vector2(0, 30), new Vector2(300, 40), 28, HudStyle.Ink), "beat_the_robots");

        var passAndPlay = Panel(box, "PassAndPlayPanel", "results", "Results", HudStyle.Gold);
        HudStyle.Centred(passAndPlay, "Crown", new Vector2(0, -60), new Vector2(96, 96)).AddComponent<Image>(i => i.Sprite = "icon/crown");

        BuildHeader(box);
        // This container has the box's size and centre, so row positions inside it match those of
        // the header, which hangs directly on the box.
        var rows = HudStyle.Centred(box, "Players", Vector2.Zero, s_boxSize);
        for (var i = 0; i < RankingRows; i++)
        {
            BuildRow(rows, i);
        }

        // The check quotes nothing of the players', but it is a verdict: drawn as written, never as markup.
        var diceCheck = HudStyle.Caption(box, "DiceCheck", "", new Vector2(0, DiceCheckY), new Vector2(s_boxSize.X - 60, 40), 22, HudStyle.Ink);
        diceCheck.RichText = false;
        // Starts empty and hidden, so it takes up no visible place until it is given a verdict and
        // activated.
        diceCheck.SceneObject.SetActive(false);

        // The y of 580 - 90 = 490 from the top is 200 below the centre. The dice line ends at 146
        // + 20 = 166, so the buttons clear it.
        var lobby = UiFactory.TextButton(box, "LobbyButton", "Lobby", "button/red", 420, s_boxSize.Y - 90, 210, 64, 26);
        LanguageText.Bind(lobby, "lobby");
        lobby.onClick.AddListener(input.PlayButtonClickSound);
        lobby.onClick.AddListener(input.OnBackToLobbyClick);
        var again = UiFactory.TextButton(box, "PlayAgainButton", "Play again", "button/green", s_boxSize.X - 280, s_boxSize.Y - 90, 210, 64, 26);
        LanguageText.Bind(again, "play_again");
        again.onClick.AddListener(input.PlayButtonClickSound);
        again.onClick.AddListener(input.OnChangeTable);

        // Only the canvas is hidden; the holder that carries the dialog component is not
        // deactivated here.
        canvas.SetActive(false);
        var dialog = holder.AddComponent<UIResultDialog>(d =>
        {
            d.canvas = canvas;
            d.winPanel = win;
            d.losePanel = lose;
            d.robotWinPanel = robotWin;
            d.passAndPlayPanel = passAndPlay;
            d.passAndPlayPlayers = rows;
            d.coinsEarnedText = coins;
            d.diceCheckText = diceCheck;
        });
        // The box alone is scaled, so the shade covers the whole screen from the first frame of
        // the animation.
        dialog.onPopupOpen.AddListener(() => PopIn(box.Transform));
        return dialog;
    }

    private static SceneObject Panel(SceneObject box, string name, string key, string title, ColorRgba titleColor)
    {
        var panel = HudStyle.Centred(box, name, s_panelCentre, s_panelSize);
        LanguageText.Bind(HudStyle.Caption(panel, "Title", $"<b>{title}</b>", new Vector2(0, -170), new Vector2(300, 60), 44, titleColor), key);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The standings' column heads: a die face over each count, and the captures.</summary>
    private static void BuildHeader(SceneObject box)
    {
        var header = HudStyle.Centred(box, "StandingsHeader", new Vector2(StandingsX, HeaderY), s_rowSize);
        // Faces count from 1 and columns from 0: face 6 takes the sprite "dice/6" and entry 5, at
        // 224.
        for (var face = 1; face <= s_faceColumns.Length; face++)
        {
            var sprite = $"dice/{face}";
            HudStyle.Centred(header, $"Face{face}", new Vector2(s_faceColumns[face - 1], 0), new Vector2(36, 36)).AddComponent<Image>(i =>
            {
                i.Sprite = sprite;
                i.RaycastTarget = false;
            });
        }
        LanguageText.Bind(HudStyle.Caption(header, "Captures", "Captures", new Vector2(CapturesColumn, 0), new Vector2(90, 36), 17, HudStyle.Ink), "captures");
    }

    /// <summary>A standings row; its first three children are the medal, the place and the name, as the pass-and-play ranking fills them.</summary>
    private static void BuildRow(SceneObject rows, int index)
    {
        // Row 0 is centred at y -160 and row 3 at -160 + 3 * 72 = 56, so the last row ends at 88,
        // above the dice line.
        var row = HudStyle.Centred(rows, $"Row{index}", new Vector2(StandingsX, FirstRowY + RowStep * index), s_rowSize);
        row.AddComponent<Image>(image => image.Sprite = "panel");
        var medal = HudStyle.Centred(row, "Medal", new Vector2(-300, 0), new Vector2(44, 44)).AddComponent<Image>(image =>
        {
            image.Sprite = "circle";
            image.Color = HudStyle.Ink;
            image.RaycastTarget = false;
        });
        // Shares the medal's centre, so the white place number reads against the dark circle. Keep
        // the medal, rank and name as the first objects made here, because the ranking finds them
        // by child position.
        var rank = HudStyle.Caption(row, "Rank", "", new Vector2(-300, 0), new Vector2(44, 40), 26, ColorRgba.White);
        var name = HudStyle.Caption(row, "Name", "", new Vector2(-118, 0), new Vector2(150, 40), 22, HudStyle.Ink);
        // Captions are centred by default; left alignment starts the names on one edge, at -118 -
        // 75 = -193, just right of the avatar ring's edge at -203.
        name.HAlign = HorizontalAlignment.Left;
        // Names are typed by players: shown as typed, never read as markup, and cut to their box.
        name.RichText = false;
        name.Ellipsis = true;
        var ring = HudStyle.Centred(row, "AvatarRing", new Vector2(-232, 0), new Vector2(58, 58)).AddComponent<Image>(image =>
        {
            image.Sprite = "ring";
            image.RaycastTarget = false;
        });
        // Same centre as the ring but 48 wide against 58, which leaves a rim of 5 around the
        // picture.
        var avatar = HudStyle.Centred(row, "Avatar", new Vector2(-232, 0), new Vector2(48, 48)).AddComponent<Image>(image => image.RaycastTarget = false);
        var faces = new List<Text>();
        for (var face = 0; face < s_faceColumns.Length; face++)
        {
            // Added in face order, so entry n - 1 shows face n, the same order as
            // PlayerStatistics.FaceCounts.
            faces.Add(HudStyle.Caption(row, $"Face{face + 1}", "", new Vector2(s_faceColumns[face], 0), new Vector2(46, 40), 24, HudStyle.Ink));
        }
        var captures = HudStyle.Caption(row, "Captures", "", new Vector2(CapturesColumn, 0), new Vector2(70, 40), 26, HudStyle.Ink);
        row.AddComponent<StandingRowView>(v =>
        {
            v.medal = medal;
            v.rank = rank;
            v.playerName = name;
            v.avatar = avatar;
            v.avatarRing = ring;
            v.faceCounts = faces;
            v.captures = captures;
        });
        // Rows start hidden, so one without a player stays out of sight unless it is activated.
        row.SetActive(false);
    }

    private static void PopIn(Transform box)
    {
        var constants = GameConstants.Instance;
        // Resetting the scale makes every opening grow from nothing; without it a second opening
        // would start at full size and show no growth.
        box.LocalScale = new Vector3(0, 0, 1);
        // Falls back to 0.4 seconds and OutBack, which overshoots slightly before settling, when
        // no game constants are loaded.
        box.TweenScale(1f, constants?.popupDuration ?? 0.4f).SetEase(constants?.popupEase ?? Ease.OutBack);
    }
}
