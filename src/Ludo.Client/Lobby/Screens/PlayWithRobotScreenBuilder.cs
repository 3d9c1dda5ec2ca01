using Platform.Scenes;
using Platform.UI;

namespace Lobby;

/// <summary>Lays out <see cref="UIPlayWithRobot"/>: two or four seats, and Play.</summary>
internal static class PlayWithRobotScreenBuilder
{
    public static UIPlayWithRobot Build(SceneObject root, UIMainMenu menu)
    {
        var screen = LobbyWidgets.Screen(root, nameof(UIPlayWithRobot), LobbyTexts.PlayWithRobots, menu);
        var group = screen.AddComponent<ToggleGroup>();
        var two = LobbyWidgets.Toggle(screen, "TwoPlayers", LobbyTexts.TwoPlayers, 250, 180, 200, group, on: true);
        var four = LobbyWidgets.Toggle(screen, "FourPlayers", LobbyTexts.FourPlayers, 470, 180, 200, group, on: false);
        var play = LobbyWidgets.TextButton(screen, "Play", LobbyTexts.Play, "button/green", 300, 330, 300, 80, 32);

        var robots = screen.AddComponent<UIPlayWithRobot>();
        // The screen returns to two players each time it is shown; so does the toggle that shows it.
        screen.AddComponent<SwitchOnWhenShown>(reset =>
        {
            reset.toggle = two;
            reset.others = [four];
        });
        two.onValueChanged.AddListener(robots.TwoPlayerToggle);
        four.onValueChanged.AddListener(robots.FourPlayerToggle);
        robots.onPlayClick.AddListener(() => Ludo.AudioService.Singleton.Play(Ludo.SoundType.ButtonClick));
        play.onClick.AddListener(robots.OnPlayButtonClick);
        return robots;
    }
}
