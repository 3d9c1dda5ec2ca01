/*
 * Drives the result dialog through a full table scene: online wins that arrive as player
 * variables, robot results, pass-and-play rankings, and the handover to a newly loaded table. The
 * mode and the seat count differ between tests, so each builds its scene through Open, and Dispose
 * closes it. The dialog opens after a delay, so tests run the fixture's clock to just before or
 * just after that moment and then read the active panels and the sounds played.
 */
using Ludo.Testing;

namespace Ludo.Client.Tests.Table.Hud;

[Collection(SharedContextsCollection.Name)]
public sealed class ResultDialogTests : IDisposable
{
    /// <summary>
    /// Set by Open, which a test has to call before it ends, since Dispose uses the field
    /// unconditionally.
    /// </summary>
    private TableSceneFixture _table = null!;

    public void Dispose() => _table.Dispose();

    /// <summary>
    /// The fixture comes first, because loading the table is what registers the dialog behind
    /// UIResultDialog.Instance.
    /// </summary>
    private UIResultDialog Open(bool offline = false, bool robots = true, int seats = 4)
    {
        _table = new TableSceneFixture(offline, robots, seats);
        return UIResultDialog.Instance!;
    }

    /// <summary>An online table with the local player "me" and "you" seated across.</summary>
    private UIResultDialog SeatTwoOnline()
    {
        var dialog = Open();
        // Slots 0 and 2 of the four face each other. The variables take effect in the step after
        // the loop.
        foreach (var (id, slot) in new[] { ("me", 0), ("you", 2) })
        {
            _table.Player(id, self: id == "me");
            _table.Variable(id, "slot", slot);
            _table.Variable(id, "characterName", "Boy");
        }
        _table.Step();
        return dialog;
    }

    /// <summary>
    /// A win of zero is drawn as dashes, and an amount is not grouped here: 1800 stays "1800",
    /// unlike the pot text.
    /// </summary>
    [Theory]
    [InlineData(0, "--")]
    [InlineData(1800, "1800")]
    public void The_win_panel_opens_after_a_second_with_the_amount_won(int coins, string shown)
    {
        var dialog = Open();
        var opened = 0;
        dialog.onPopupOpen.AddListener(() => opened++);

        // The result of the call is dropped because the test watches the opening through the
        // clock: still closed at 0.98 s, open at 0.98 + 0.04 = 1.02 s.
        _ = dialog.ShowWin(coins);
        _table.Run(0.98);
        Assert.False(dialog.canvas.ActiveSelf);
        _table.Run(0.04);

        Assert.True(dialog.canvas.ActiveSelf);
        Assert.True(dialog.winPanel.ActiveSelf);
        Assert.Equal(shown, dialog.coinsEarnedText.Value);
        Assert.Single(_table.Played(SoundType.GameWinLudo));
        Assert.Equal(1, opened);
    }

    [Theory]
    [InlineData("me")]
    [InlineData("you")]
    public void Online_the_local_winner_sees_the_win_panel_and_anybody_elses_win_opens_the_lose_panel(string winner)
    {
        var dialog = SeatTwoOnline();

        // The amount and the winner flag reach the dialog in the same step, and 1.05 s then takes
        // the clock past the opening delay.
        _table.Variable(winner, "lastWinningAmount", 950);
        _table.Variable(winner, "winner", true);
        _table.Step();
        _table.Run(1.05);

        var won = winner == "me";
        // Comparing both panels as a pair also fails when both are open or neither is.
        Assert.Equal((won, !won), (dialog.winPanel.ActiveSelf, dialog.losePanel.ActiveSelf));
        Assert.Equal(won ? 1 : 0, _table.Played(SoundType.GameWinLudo).Count);
        Assert.Equal(won ? 0 : 1, _table.Played(SoundType.OpponentWin).Count);
        if (won)
        {
            Assert.Equal("950", dialog.coinsEarnedText.Value);
        }
    }

    /// <summary>The server names the winner with the last move, and again with the amount once the pot is paid.</summary>
    [Theory]
    [InlineData("me", 0.5)]
    [InlineData("me", 2)]
    [InlineData("you", 0.5)]
    [InlineData("you", 2)]
    public void A_winner_named_again_with_the_amount_opens_the_dialog_once_and_shows_the_amount(string winner, double later)
    {
        var dialog = SeatTwoOnline();
        var opened = 0;
        dialog.onPopupOpen.AddListener(() => opened++);

        _table.Variable(winner, "winner", true);
        _table.Step();
        // After 0.5 s the second naming falls inside the opening delay; after 2 s the dialog is
        // already open. Both must end in a single opening that shows the later amount.
        _table.Run(later);
        _table.Variable(winner, "winner", true);
        _table.Variable(winner, "lastWinningAmount", 200);
        _table.Step();
        // Three seconds leave room for a second opening to show up in the counter, had the
        // repeated naming started one.
        _table.Run(3);

        var won = winner == "me";
        Assert.Equal(1, opened);
        Assert.Equal((won, !won), (dialog.winPanel.ActiveSelf, dialog.losePanel.ActiveSelf));
        Assert.Equal(won ? 1 : 0, _table.Played(SoundType.GameWinLudo).Count);
        Assert.Equal(won ? 0 : 1, _table.Played(SoundType.OpponentWin).Count);
        if (won)
        {
            Assert.Equal("200", dialog.coinsEarnedText.Value);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_robot_game_result_shows_the_loss_to_a_robot_or_the_win_two_seconds_later(bool robotWon)
    {
        var dialog = Open(offline: true);

        ((IResultDialog)dialog).ShowRobotResult(robotWon);
        // This result waits two seconds, not one: closed at 1.98 s, open at 2.02 s.
        _table.Run(1.98);
        Assert.False(dialog.canvas.ActiveSelf);
        _table.Run(0.04);

        Assert.Equal(robotWon, dialog.losePanel.ActiveSelf);
        Assert.Equal(!robotWon, dialog.robotWinPanel.ActiveSelf);
        Assert.Equal(robotWon ? 1 : 0, _table.Played(SoundType.OpponentWin).Count);
        Assert.Equal(robotWon ? 0 : 1, _table.Played(SoundType.GameWinLudo).Count);
        Assert.Same(dialog, TableScreens.ResultDialog);
    }

    [Fact]
    public void A_ranked_name_is_drawn_as_written_and_cut_to_its_row()
    {
        IResultDialog dialog = Open(offline: true, robots: false, seats: 2);
        const string Hostile = "<color=#FF0000><size=120>Mia</size></color>";

        dialog.ShowPassAndPlayResult([Hostile, "Noor"]);
        _table.Run(2.02);

        // The text is looked up with its tags still in it, so a name that was stripped or altered
        // on the way would not match.
        var drawn = _table.Host.Drawn(Hostile);
        Assert.True(drawn.PlainText);
        Assert.True(drawn.Ellipsis);
    }

    [Fact]
    public void Pass_and_play_ranks_the_players_in_their_finishing_order_on_as_many_rows_as_players()
    {
        var dialog = Open(offline: true, robots: false, seats: 3);

        ((IResultDialog)dialog).ShowPassAndPlayResult(["Mia", "Noor", "Ali"]);
        _table.Run(2.02);

        Assert.True(dialog.passAndPlayPanel.ActiveSelf);
        var rows = dialog.passAndPlayPlayers.Children;
        // The panel has four rows, so with three players the last one must be switched off.
        Assert.Equal([true, true, true, false], rows.Select(r => r.ActiveSelf));
        Assert.Equal(
            [("1", "Mia"), ("2", "Noor"), ("3", "Ali")],
            rows.Take(3).Select(r => (Text(r, 1), Text(r, 2))));
        // The ranking opens without the win sound, which a win over robots does play.
        Assert.Empty(_table.Played(SoundType.GameWinLudo));
    }

    [Fact]
    public void A_whole_pass_and_play_game_ends_with_the_ranking_in_the_table_scene()
    {
        var dialog = Open(offline: true, robots: false, seats: 2);
        // The finish is written straight onto the entities. Player 1 gets rank 1 and the other
        // rank 2, so the finishing order is the reverse of the seat order and a list by seat would
        // fail.
        foreach (var player in _table.Ludo.GetGroup(LudoMatcher.Player).GetEntities())
        {
            player.isWinner = player.playerId.Present().Value == "1";
            player.ReplaceWinRank(player.playerId.Present().Value == "1" ? 1 : 2);
        }
        // No result method is called here: the step lets the table's own systems notice the
        // winner, and the run then passes the two-second delay.
        _table.Step();
        _table.Run(2.05);

        Assert.True(dialog.passAndPlayPanel.ActiveSelf);
        Assert.Equal(("P1", "P0"), (Text(dialog.passAndPlayPlayers.Children[0], 2), Text(dialog.passAndPlayPlayers.Children[1], 2)));
    }

    [Fact]
    public void Offline_the_online_only_panels_are_hidden_and_locked()
    {
        Open(offline: true);
        var ui = global::Platform.Scenes.SceneObject.FindObjectOfType<UILudo>()!;

        // Needed because Assert.All passes on an empty list, so a scene with no such panels would
        // go unnoticed.
        Assert.NotEmpty(ui.hideOfflinePanels);
        Assert.All(ui.hideOfflinePanels, g => Assert.Equal((0f, false), (g.Alpha, g.Interactable)));
    }

    [Fact]
    public void A_new_table_registers_its_own_dialog_and_board_turner_in_place_of_the_closed_ones()
    {
        var first = Open(offline: true);
        var firstTurner = TableScreens.BoardTurner;

        // Loads the table again inside the same host, so the static registrations still point at
        // the old objects until the new ones take over.
        _table.Host.Engine.Scenes.LoadScene(global::Common.SceneNames.Ludo);
        _table.Step();

        Assert.NotSame(first, UIResultDialog.Instance);
        Assert.Same(UIResultDialog.Instance, TableScreens.ResultDialog);
        Assert.NotSame(firstTurner, TableScreens.BoardTurner);
        Assert.Same(ColorSelector.Instance, TableScreens.BoardTurner);
    }

    /// <summary>
    /// Child 1 of a ranking row holds the rank and child 2 the name, so a change to the order of a
    /// row's children breaks the callers.
    /// </summary>
    private static string Text(global::Platform.Scenes.SceneObject row, int child) =>
        row.Children[child].GetComponent<global::Platform.UI.Text>()!.Value;
}
