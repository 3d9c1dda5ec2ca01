/*
 * Plays rolls and results at an offline table with one robot and checks what the player is told.
 * Roll gives the offline service a scripted random source before it taps the die, so the face is
 * known in advance. The properties look up the player, the panel and the dialogs anew at each use,
 * so they follow the current state. Leaving is judged by the network context, through its leave
 * commands and the scene it is asked to load.
 */
using Ludo.Client.Tests.Offline;
using Ludo.Testing;
using Offline;

namespace Ludo.Client.Tests.Table.Hud;

/// <summary>The no-move note, the leave question and the result's figures, at a robot table whose die the test decides.</summary>
[Collection(SharedContextsCollection.Name)]
public sealed class TableCueTests : IDisposable
{
    /// <summary>
    /// Zero-based indexes handed to the scripted random source, one less than the face: index 2
    /// gives a three, index 5 a six.
    /// </summary>
    private const int Three = 2;
    private const int Six = 5;

    private readonly TableSceneFixture _table = new(offline: true, robots: true, seats: 2);

    public void Dispose() => _table.Dispose();

    private LudoEntity Self => _table.Ludo.GetGroup(LudoMatcher.PlayerSelf).GetSingleEntity()!;

    private LudoPlayerViewHolder Panel => Self.ludoPlayerView.Present().value;

    /// <summary>
    /// The search includes inactive objects, so that the note is also found while it is hidden.
    /// </summary>
    private NoMoveNote Note => Panel.GetComponentInChildren<NoMoveNote>(includeInactive: true)!;

    private UIExitDialog Exit => global::Platform.Scenes.SceneObject.FindObjectOfType<UIExitDialog>()!;

    /// <summary>
    /// The service must be initialised before the tap, or the roll would not draw from the script.
    /// The step then lets the systems act on the roll.
    /// </summary>
    private void Roll(int face)
    {
        OfflineService.Singleton.Initialize(_table.Contexts, new ScriptedRandom().Index(face));
        Panel.diceView.RollDice();
        _table.Step();
    }

    [Fact]
    public void A_roll_without_a_move_says_so_once_the_die_stops_and_only_for_a_moment()
    {
        Roll(Three);
        // The turn has already passed on in the data while the die still spins, so the note has to
        // wait for the die and not for the turn.
        Assert.False(Self.isPlayerTurn);
        _table.Run(DiceView.MinimumRollSeconds - 0.05);
        Assert.False(Note.IsShown);

        // This brings the clock to 0.05 s after the die stops. The next two runs end 0.05 s before
        // and 0.05 s after the note's time is up.
        _table.Run(0.1);
        Assert.True(Note.IsShown);
        _table.Run(NoMoveNote.ShownSeconds - 0.1);
        Assert.True(Note.IsShown);
        _table.Run(0.1);
        Assert.False(Note.IsShown);
    }

    [Fact]
    public void A_roll_with_a_move_leaves_the_note_hidden()
    {
        // On a fresh table all tokens are in their base, where a six gives a move and a three does
        // not.
        Roll(Six);
        _table.Run(DiceView.MinimumRollSeconds + 0.5);

        Assert.False(Note.IsShown);
    }

    [Theory]
    [InlineData(ButtonType.BackToLobby, "Dashboard")]
    [InlineData(ButtonType.ChangeTable, "Ludo")]
    public void Leaving_during_a_game_asks_first_and_leaves_only_when_the_player_confirms(ButtonType button, string scene)
    {
        Exit.Ask(button);
        _table.Step();
        Assert.True(Exit.IsOpen);
        // While the question is open, no leave command may have been sent.
        Assert.Empty(_table.Contexts.network.GetGroup(NetworkMatcher.LeaveRoomCommand).GetEntities());

        Exit.Stay();
        _table.Step();
        Assert.False(Exit.IsOpen);
        Assert.Empty(_table.Contexts.network.GetGroup(NetworkMatcher.LeaveRoomCommand).GetEntities());

        // Ask and Confirm follow each other within one frame, so confirming must not depend on a
        // step in between.
        Exit.Ask(button);
        Exit.Confirm();
        _table.Step();
        Assert.False(Exit.IsOpen);
        Assert.Equal(scene, _table.Contexts.network.sceneToLoad.Present().value);
    }

    [Fact]
    public void Once_the_result_shows_the_buttons_leave_without_a_question()
    {
        ((IResultDialog)UIResultDialog.Instance!).ShowRobotResult(winnerIsRobot: true);
        // Runs past the two-second opening delay, because it is the open result that makes Ask
        // skip the question.
        _table.Run(2.1);
        Assert.True(UIResultDialog.Instance!.IsOpen);

        Exit.Ask(ButtonType.BackToLobby);
        _table.Step();

        Assert.False(Exit.IsOpen);
        Assert.Equal("Dashboard", _table.Contexts.network.sceneToLoad.Present().value);
    }

    [Fact]
    public void The_result_counts_each_face_the_dice_showed_and_the_captures_drawn_for_each_player()
    {
        var robot = _table.Ludo.GetGroup(LudoMatcher.Robot).GetSingleEntity()!;
        // The player rolls 3, 3 and 6, the robot 6 and 1. The step after each roll lets it be
        // counted before the same player's next number overwrites it.
        foreach (var (player, face) in new[] { (Self, 3), (robot, 6), (Self, 3), (Self, 6), (robot, 1) })
        {
            player.ReplaceLudoLastDiceNumber(face);
            player.isRollDice = true;
            _table.Step();
        }
        // The robot's last roll took one of the player's tokens off the board.
        var taken = Self.ludoTokens.Present().Value[1];
        // Puts token 1 on square 20 and has its view draw it there, so that the return to base
        // below is a visible capture.
        taken.position = 20;
        Panel.tokenViews[1].ValueChanged(taken, Self.viewIndex.Present().value);
        _table.Step();
        // The array itself stays the same object, so ReplaceLudoTokens is called to announce the
        // change. The capture goes to the robot, which rolled last.
        Self.ludoTokens.Present().Value[1] = new Token { id = 1, position = 0, prevPosition = 20 };
        Self.ReplaceLudoTokens(Self.ludoTokens.Present().Value);
        // Gives the views time to draw the token's way back before the result is read.
        _table.Run(1);
        robot.isWinner = true;
        robot.ReplaceWinRank(1);
        ((IResultDialog)UIResultDialog.Instance!).ShowRobotResult(winnerIsRobot: true);
        _table.Run(2.1);

        var rows = UIResultDialog.Instance!.passAndPlayPlayers.Children.Select(r => r.GetComponent<StandingRowView>()!).ToList();
        Assert.Equal([true, true, false, false], rows.Select(r => r.SceneObject.ActiveSelf));
        Assert.Equal(("1", robot.playerName.Present().value), (rows[0].rank.Value, rows[0].playerName.Value));
        // The winning robot's row comes first. Index 0 counts ones and index 5 sixes, so its rolls
        // of 6 and 1 fill the two ends.
        Assert.Equal(["1", "0", "0", "0", "0", "1"], rows[0].faceCounts.Select(t => t.Value));
        Assert.Equal("1", rows[0].captures.Value);
        Assert.Equal(["0", "0", "2", "0", "0", "1"], rows[1].faceCounts.Select(t => t.Value));
        Assert.Equal("0", rows[1].captures.Value);
        Assert.Equal(Panel.profilePicImage.avatar.Sprite, rows[1].avatar.Sprite);
        Assert.True(UIResultDialog.Instance.losePanel.ActiveSelf);
    }

    [Fact]
    public void A_name_in_the_result_is_shown_as_typed_not_read_as_markup()
    {
        Self.ReplacePlayerName("<b>Asha</b>");
        ((IResultDialog)UIResultDialog.Instance!).ShowRobotResult(winnerIsRobot: false);
        _table.Run(2.1);

        // Matching the raw text finds no row if the tags were stripped or escaped on the way, and
        // Single then throws.
        var row = UIResultDialog.Instance!.passAndPlayPlayers.Children.Select(r => r.GetComponent<StandingRowView>()!)
            .Single(r => r.playerName.Value == "<b>Asha</b>");
        Assert.False(row.playerName.RichText);
    }
}
