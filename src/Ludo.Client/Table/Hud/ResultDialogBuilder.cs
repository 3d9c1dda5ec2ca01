using System.Numerics;
using Common;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Tweening;
using Platform.UI;

namespace Ludo;

/// <summary>Lays the result dialog out: a shaded screen, the dialog box with its four panels, and the ways out.</summary>
internal static class ResultDialogBuilder
{
    public const int RankingRows = 4;

    private static readonly Vector2 BoxSize = new(600, 440);

    public static UIResultDialog Build(SceneObject parent, InputManager input)
    {
        var holder = new SceneObject("ResultDialog", parent);
        holder.Transform.Stretch();
        var canvas = HudStyle.FullScreen(holder, "Canvas", HudStyle.Shade);
        var box = HudStyle.Centred(canvas, "Box", Vector2.Zero, BoxSize);
        box.AddComponent<Image>(i => i.Sprite = "dialog");

        var win = Panel(box, "WinPanel", "You Won!", HudStyle.Gold);
        HudStyle.Centred(win, "Crown", new Vector2(0, -70), new Vector2(96, 96)).AddComponent<Image>(i => i.Sprite = "icon/crown");
        HudStyle.Caption(win, "EarnedCaption", "Coins won", new Vector2(0, 10), new Vector2(400, 34), 24, HudStyle.Ink);
        HudStyle.Centred(win, "Coin", new Vector2(-70, 58), new Vector2(44, 44)).AddComponent<Image>(i => i.Sprite = "coin");
        var coins = HudStyle.Caption(win, "CoinsEarned", UIResultDialog.NoCoins, new Vector2(20, 58), new Vector2(160, 48), 38, HudStyle.Gold);

        var lose = Panel(box, "LosePanel", "You Lost", new ColorRgba(224, 62, 58, 255));
        HudStyle.Caption(lose, "Message", "Better luck next time!", new Vector2(0, 0), new Vector2(480, 40), 28, HudStyle.Ink);

        var robotWin = Panel(box, "RobotWinPanel", "You Won!", HudStyle.Gold);
        HudStyle.Centred(robotWin, "Crown", new Vector2(0, -60), new Vector2(96, 96)).AddComponent<Image>(i => i.Sprite = "icon/crown");
        HudStyle.Caption(robotWin, "Message", "You beat the robots!", new Vector2(0, 30), new Vector2(480, 40), 28, HudStyle.Ink);

        var passAndPlay = Panel(box, "PassAndPlayPanel", "Results", HudStyle.Gold);
        var rows = HudStyle.Centred(passAndPlay, "Players", new Vector2(0, 10), new Vector2(440, 4 * 52));
        for (var i = 0; i < RankingRows; i++)
        {
            var row = HudStyle.Centred(rows, $"Row{i}", new Vector2(0, -78 + 52 * i), new Vector2(440, 46));
            row.AddComponent<Image>(image => image.Sprite = "panel");
            HudStyle.Centred(row, "Medal", new Vector2(-180, 0), new Vector2(40, 40)).AddComponent<Image>(image =>
            {
                image.Sprite = "circle";
                image.Color = HudStyle.Ink;
            });
            HudStyle.Caption(row, "Rank", "", new Vector2(-180, 0), new Vector2(60, 40), 28, HudStyle.Gold);
            var name = HudStyle.Caption(row, "Name", "", new Vector2(30, 0), new Vector2(340, 40), 26, HudStyle.Ink);
            name.HAlign = HorizontalAlignment.Left;
            name.Ellipsis = true;
            row.SetActive(false);
        }

        var lobby = UiFactory.TextButton(box, "LobbyButton", "Lobby", "button/red", 70, BoxSize.Y - 90, 210, 64, 26);
        lobby.onClick.AddListener(input.PlayButtonClickSound);
        lobby.onClick.AddListener(input.OnBackToLobbyClick);
        var again = UiFactory.TextButton(box, "PlayAgainButton", "Play again", "button/green", BoxSize.X - 280, BoxSize.Y - 90, 210, 64, 26);
        again.onClick.AddListener(input.PlayButtonClickSound);
        again.onClick.AddListener(input.OnChangeTable);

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
        });
        dialog.onPopupOpen.AddListener(() => PopIn(box.Transform));
        return dialog;
    }

    private static SceneObject Panel(SceneObject box, string name, string title, ColorRgba titleColor)
    {
        var panel = HudStyle.Centred(box, name, new Vector2(0, -40), new Vector2(BoxSize.X, BoxSize.Y - 100));
        HudStyle.Caption(panel, "Title", $"<b>{title}</b>", new Vector2(0, -140), new Vector2(520, 60), 46, titleColor);
        panel.SetActive(false);
        return panel;
    }

    private static void PopIn(Transform box)
    {
        var constants = GameConstants.Instance;
        box.LocalScale = new Vector3(0, 0, 1);
        box.TweenScale(1f, constants?.popupDuration ?? 0.4f).SetEase(constants?.popupEase ?? Ease.OutBack);
    }
}
