/*
 * Keeps the seat count chosen by the toggles and starts a robot game with it. Being enabled resets
 * the count to two and the colour to blue, so an earlier choice does not carry over.
 */
using Common;
using Ludo.Data;
using Platform.Scenes;
using Platform.UI;

namespace Lobby;

/// <summary>Offline play against robots for two or four seats; the player's colour comes from the colour toggles.</summary>
public sealed class UIPlayWithRobot : Behaviour
{
    public readonly UIEvent onPlayClick = new();

    private int _playerCount = 2;

    public int PlayerCount => _playerCount;

    public void TwoPlayerToggle(bool isOn)
    {
        // A toggle going off is ignored; the one going on sets the count.
        if (isOn)
        {
            _playerCount = 2;
        }
    }

    public void FourPlayerToggle(bool isOn)
    {
        if (isOn)
        {
            _playerCount = 4;
        }
    }

    public void OnPlayButtonClick()
    {
        onPlayClick.Invoke();
        // The game's setup is stored before the table scene is loaded.
        GameData.PlayWithRobot(_playerCount);
        Engine.Scenes.LoadScene(SceneNames.Ludo);
    }

    protected override void OnEnable()
    {
        GameData.SelectedColor = Color.Blue;
        _playerCount = 2;
    }
}
