/*
 * Plays the real table scene through key presses alone, stepping a headless host by hand. The
 * constructor empties the shared contexts and registers the scenes, and each test then picks the
 * robot game before loading the scene, which reads those settings. One test loops until the rules
 * name a winner, the other walks through the exit dialog.
 */
using Common;
using Platform;
using Platform.Input;

namespace Ludo.Client.Tests.Table;

/// <summary>A whole robot game at the real table scene, played with the keyboard alone on the virtual clock.</summary>
[Collection(SharedContextsCollection.Name)]
public sealed class TableKeyboardTests : IDisposable
{
    private const float Frame = 0.05f;

    private readonly HeadlessHost _host = new();

    public TableKeyboardTests()
    {
        Contexts.sharedInstance.Reset();
        GameScenes.Register(_host.Engine);
    }

    public void Dispose()
    {
        _host.Dispose();
        Contexts.sharedInstance.Reset();
        // The game settings are static, so the robot game chosen by a test is replaced before
        // other tests run.
        GameData.PlayOnline(0, 0);
    }

    // The rules' own verdict: the result dialog is reached through statics that tables of other tests share.
    private static bool AWinnerIsKnown => Contexts.sharedInstance.ludo.GetGroup(LudoMatcher.AllOf(LudoMatcher.Player, LudoMatcher.Winner)).count > 0;

    [Theory]
    [InlineData(Key.Space, Key.Digit1)]
    [InlineData(Key.Enter, Key.Right)]
    public void A_robot_game_played_with_keys_only_runs_until_a_player_has_brought_every_token_home(Key roll, Key pick)
    {
        GameData.PlayWithRobot(2);
        _host.Engine.Scenes.LoadScene(SceneNames.Ludo);
        // A frame has to pass after loading before the seats can be looked up.
        _host.Step(Frame);
        var self = _host.Engine.FindObjectsOfType<LudoPlayerViewHolder>().Single(seat => seat.isSelf);
        var rolls = 0;
        var moves = 0;

        // The cap ends a stuck game: 200,000 frames of 0.05 s are 10,000 s of virtual time, or
        // somewhat more with the arrow key, whose picks take an extra frame.
        for (var frame = 0; frame < 200_000 && !AWinnerIsKnown; frame++)
        {
            if (self.diceView.GetComponent<Platform.UI.Button>()!.IsInteractable())
            {
                _host.Engine.Input.Press(roll);
                rolls++;
            }
            else if (self.IsPickingToken)
            {
                _host.Engine.Input.Press(pick);
                if (pick == Key.Right)
                {
                    // The arrow only chooses; Enter moves the chosen token, in the next frame.
                    _host.Step(Frame);
                    _host.Engine.Input.Press(Key.Enter);
                }
                moves++;
            }
            _host.Step(Frame);
        }

        Assert.True(AWinnerIsKnown, $"no result after {rolls} rolls and {moves} picks");
        Assert.True(rolls > 10, $"only {rolls} rolls were pressed");
        Assert.True(moves > 0, "no token was ever picked with the keyboard");
    }

    [Fact]
    public void Escape_asks_before_leaving_and_Escape_again_stays()
    {
        GameData.PlayWithRobot(2);
        _host.Engine.Scenes.LoadScene(SceneNames.Ludo);
        _host.RunFor(1);
        var dialog = _host.Engine.FindObjectsOfType<UIExitDialog>().Single();

        _host.Engine.Input.Press(Key.Escape);
        _host.Step(Frame);
        Assert.True(dialog.IsOpen);
        _host.Engine.Input.Press(Key.Escape);
        _host.Step(Frame);
        Assert.False(dialog.IsOpen);

        // The dialog is closed again at this point, so this press reopens it and Enter confirms
        // leaving.
        _host.Engine.Input.Press(Key.Escape);
        _host.Step(Frame);
        _host.Engine.Input.Press(Key.Enter);
        _host.RunFor(0.5);
        Assert.Equal(SceneNames.Dashboard, _host.Engine.Scenes.ActiveSceneName);
    }
}
