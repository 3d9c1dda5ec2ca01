/*
 * Builds the pass-and-play screen in three steps: create the widgets, hand them to a UIPassAndPlay
 * component, then connect their events to its methods. The toggles all start off, because
 * UIPassAndPlay.Start switches on two players, which in turn selects blue and green and fills in
 * the names. The listeners therefore have to be in place before Start runs.
 */
using Platform.Scenes;
using Platform.UI;

namespace Lobby;

/// <summary>Lays out <see cref="UIPassAndPlay"/>: player count, the colour pair of a two-player game, four name fields and Play.</summary>
internal static class PassAndPlayScreenBuilder
{
    public const int NameLimit = 16;

    public static UIPassAndPlay Build(SceneObject root, UIMainMenu menu)
    {
        var screen = LobbyWidgets.Screen(root, nameof(UIPassAndPlay), LobbyTexts.PassAndPlay, menu);
        var count = screen.AddComponent<ToggleGroup>();
        var two = LobbyWidgets.Toggle(screen, "TwoPlayers", LobbyTexts.TwoPlayers, 250, 92, 200, count, on: false);
        var four = LobbyWidgets.Toggle(screen, "FourPlayers", LobbyTexts.FourPlayers, 470, 92, 200, count, on: false);

        var colours = UiFactory.Rect(screen, "ColourChoice", 0, 150, LobbyWidgets.ScreenWidth, 48);
        // A group of its own, so that choosing a colour pair does not switch off the player count.
        // It sits on the node that is hidden for four players.
        var pair = colours.AddComponent<ToggleGroup>();
        var blueGreen = LobbyWidgets.Toggle(colours, "BlueGreen", LobbyTexts.BlueGreen, 200, 0, 240, pair, on: false);
        var redYellow = LobbyWidgets.Toggle(colours, "RedYellow", LobbyTexts.RedYellow, 470, 0, 240, pair, on: false);

        List<InputField> names = [];
        for (var i = 0; i < 4; i++)
        {
            // Two columns and two rows: i = 3 gives x = 90 + 380 = 470 and y = 230 + 90 = 320. The
            // order matters, since UIPassAndPlay opens and locks fields 0-1 and 2-3 as pairs.
            var holder = UiFactory.Rect(screen, $"PlayerName{i + 1}", 90 + i % 2 * 380, 230 + i / 2 * 90, 340, 60);
            // UIPassAndPlay fades and locks a field through this group, and counts a field without
            // one as open.
            holder.AddComponent<CanvasGroup>();
            names.Add(LobbyWidgets.Field(holder, "Field", LobbyTexts.NameHint, 0, 0, 340, NameLimit, InputContentType.Standard));
        }
        var play = LobbyWidgets.TextButton(screen, "Play", LobbyTexts.Play, "button/green", 300, 436, 300, 80, 32);

        var passAndPlay = screen.AddComponent<UIPassAndPlay>(ui =>
        {
            ui.playerNamesText = names;
            ui.colorToggle = colours;
            ui.twoPlayerToggle = two;
            ui.blueGreenToggle = blueGreen;
        });
        two.onValueChanged.AddListener(passAndPlay.TwoPlayerToggle);
        four.onValueChanged.AddListener(passAndPlay.FourPlayerToggle);
        blueGreen.onValueChanged.AddListener(passAndPlay.BlueGreenToggle);
        redYellow.onValueChanged.AddListener(passAndPlay.RedYellowToggle);
        // Raised only after the open name fields pass their check, so a refused tap plays no
        // click.
        passAndPlay.onPlayClick.AddListener(() => Ludo.AudioService.Singleton.Play(Ludo.SoundType.ButtonClick));
        play.onClick.AddListener(passAndPlay.OnPlayButtonClick);
        return passAndPlay;
    }
}
