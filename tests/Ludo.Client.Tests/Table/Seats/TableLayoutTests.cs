/*
 * Checks how the four seat panels and the board are laid out in the full table scene, online and
 * on one device, and what a new game resets. The mode is fixed when the fixture is built, so each
 * test creates its own, and the chosen colour has to be set in the static GameData before that.
 */
using System.Numerics;

namespace Ludo.Client.Tests.Table.Seats;

[Collection(SharedContextsCollection.Name)]
public sealed class TableLayoutTests : IDisposable
{
    private TableSceneFixture _table = null!;

    public void Dispose() => _table.Dispose();

    /// <summary>
    /// In pass and play the third and fourth names are turned by 180 degrees, towards the players
    /// across the board. Against robots all four stay upright.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 0f, 0f, 180f, 180f })]
    [InlineData(true, new[] { 0f, 0f, 0f, 0f })]
    public void A_table_on_one_device_drops_ring_and_marks_and_turns_the_names_across_the_board_only_in_pass_and_play(bool robots, float[] nameTurns)
    {
        _table = new TableSceneFixture(offline: true, robots: robots);

        // The ring is switched off through its parent, so the check reads the parent and not the
        // progress image itself.
        Assert.All(_table.Panels, p => Assert.False(p.progress.SceneObject.Parent!.ActiveSelf));
        Assert.All(_table.Panels, p => Assert.False(p.timeoutIndicatorView.SceneObject.ActiveSelf));
        Assert.Equal(nameTurns, _table.Panels.Select(p => p.userName.SceneObject.Parent!.Transform.LocalRotation));
        // The turn highlight has to sit exactly where the die is, so moving one in the layout
        // means moving the other.
        Assert.All(_table.Panels, p => Assert.Equal(p.diceView.Transform.AnchoredPosition, p.turnHighlightIndicator.Transform.AnchoredPosition));
        // The dice stays on the board's side of every panel.
        Assert.Equal([true, false, false, true], _table.Panels.Select(p => p.diceView.Transform.AnchoredPosition.X > 0));
    }

    [Fact]
    public void Online_the_panels_keep_ring_marks_and_upright_names()
    {
        // Without arguments the fixture builds an online table.
        _table = new TableSceneFixture();

        Assert.All(_table.Panels, p => Assert.True(p.progress.SceneObject.Parent!.ActiveSelf));
        Assert.All(_table.Panels, p => Assert.True(p.timeoutIndicatorView.SceneObject.ActiveSelf));
        Assert.All(_table.Panels, p => Assert.Equal(0f, p.userName.SceneObject.Parent!.Transform.LocalRotation));
    }

    [Fact]
    public void The_chosen_colour_turns_only_the_board_picture_and_each_panel_gets_its_colours_tokens()
    {
        global::Common.GameData.SelectedColor = global::Ludo.Data.Color.Green;
        _table = new TableSceneFixture(offline: true, robots: false);
        var selector = ColorSelector.Instance!;
        var board = selector.bordRectTransform;

        Assert.Equal(270f, board.LocalRotation);
        // Only the picture turns; its parent stays at 0, so whatever else hangs there keeps its
        // place.
        Assert.Equal(0f, board.Parent!.LocalRotation);
        // Clockwise from the first seat, the way the tokens travel.
        Assert.Equal(
            [global::Ludo.Data.Color.Green, global::Ludo.Data.Color.Yellow, global::Ludo.Data.Color.Blue, global::Ludo.Data.Color.Red],
            new[] { selector.player1, selector.player2, selector.player3, selector.player4 }.Select(p => p.Color));
        // The tokens take the colour of their panel, so they change with the chosen colour as
        // well.
        Assert.All(_table.Panels, p => Assert.All(p.tokenViews, v => Assert.Equal(p.Color, v.animator!.color)));
        // The static choice outlives the fixture, so it is set to Blue for the tests that run
        // afterwards.
        global::Common.GameData.SelectedColor = global::Ludo.Data.Color.Blue;
    }

    [Fact]
    public void A_new_game_puts_every_token_of_a_seat_back_in_its_base_and_stops_its_timer()
    {
        _table = new TableSceneFixture();
        _table.Player("me", self: true);
        _table.Variable("me", "slot", 0);
        _table.Variable("me", "characterName", "Boy");
        // A turn in progress lights the highlight, which gives the reset something to switch off.
        _table.Variable("me", "turnCount", 1);
        _table.Variable("me", "turn", true);
        _table.Step();
        var panel = _table.Panels[0];
        var view = panel.tokenViews[1];
        var home = view.GetInitialPosition();
        // Moves only the view, after its home was read, and leaves the token's data alone. The
        // reset must therefore put the view back even though no token has moved in the data.
        view.Transform.Position = home + new Vector3(120, -80, 0);
        Assert.True(panel.turnHighlightIndicator.ActiveSelf);

        _table.Ludo.CreateEntity().isResetGame = true;
        _table.Step();

        Assert.Equal(home, view.Transform.Position);
        Assert.False(panel.turnHighlightIndicator.ActiveSelf);
        Assert.False(panel.progress.SceneObject.ActiveSelf);
    }
}
