/*
 * Checks how players take panels at a table and how their variables reach the panel views
 * afterwards. Each test describes players and variables through the scene fixture, steps the
 * systems, then reads entities and panels back. Variables take effect only in a step, so
 * assertions come after one. xUnit builds a new instance for each test, so the fixture starts
 * fresh and Dispose tears it down.
 */
using Ludo.Client.Tests.Table;
using Ludo.Testing;

namespace Ludo.Client.Tests.Server.Players;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters here because the
/// waiting-list test writes the static GameData.
/// </summary>
[Collection(SharedContextsCollection.Name)]
public sealed class SeatingTests : IDisposable
{
    private readonly TableSceneFixture _table = new();

    public void Dispose() => _table.Dispose();

    /// <summary>
    /// Gives a player both variables that seating waits for, the slot and the character name. The
    /// player gets a panel only in the next step, so several calls before one step are seated
    /// together.
    /// </summary>
    private void Seat(string id, int slot, bool self = false)
    {
        _table.Player(id, self);
        _table.Variable(id, "slot", slot);
        _table.Variable(id, "characterName", "Boy");
    }

    /// <summary>
    /// Looks the panel up by its position in the fixture's list, independently of the viewIndex
    /// that the seating stores. Usable only for a player who already has a view.
    /// </summary>
    private int PanelOf(string id) => _table.Panels.IndexOf(_table.Ludo.GetEntityWithPlayerId(id)!.ludoPlayerView.Present().value);

    [Fact]
    public void Four_players_sit_relative_to_the_local_players_seat_which_takes_the_first_panel()
    {
        Seat("me", 2, self: true);
        Seat("three", 3);
        Seat("zero", 0);
        Seat("one", 1);
        _table.Step();

        Assert.Equal(2, _table.Ludo.mySlot.Present().value);
        // The expected panels follow (own slot - slot + 4) % 4. With the own slot 2, slot 3 gives
        // 3, slot 0 gives 2 and slot 1 gives 1, while the local player gets 0.
        Assert.Equal([0, 3, 2, 1], new[] { "me", "three", "zero", "one" }.Select(PanelOf));
        foreach (var id in new[] { "me", "three", "zero", "one" })
        {
            var player = _table.Ludo.GetEntityWithPlayerId(id)!;
            Assert.Equal(player.ludoPlayerView.Present().value.SceneObject.SiblingIndex, player.viewIndex.Present().value);
            Assert.Equal(1f, player.ludoPlayerView.Present().value.canvasGroup.Alpha);
            Assert.Equal(id, player.ludoPlayerView.Present().value.userName.Value);
            Assert.Equal("Boy", player.ludoPlayerView.Present().value.CharacterName);
        }
        Assert.True(_table.Panels[0].isSelf);
    }

    [Fact]
    public void Two_players_across_the_board_sit_on_opposite_panels_and_the_others_stay_empty()
    {
        Seat("me", 0, self: true);
        Seat("you", 2);
        _table.Step();

        Assert.Equal(0, PanelOf("me"));
        Assert.Equal(2, PanelOf("you"));
        // Slots 0 and 2 fill panels 0 and 2. The empty panels 1 and 3 stay in the list and are
        // hidden through an alpha of 0.
        Assert.Equal([1f, 0f, 1f, 0f], _table.Panels.Select(p => p.canvasGroup.Alpha));
        Assert.All(_table.Panels[1].tokenViews, v => Assert.Equal(0f, v.canvasGroup!.Alpha));
        Assert.All(_table.Panels[2].tokenViews, v => Assert.Equal(1f, v.canvasGroup!.Alpha));
    }

    [Fact]
    public void Nobody_sits_down_before_the_local_player_has_a_seat_and_a_character_then_all_sit_together()
    {
        Seat("early", 1);
        // The local player has a slot but no character name yet, which holds back even "early",
        // who has both.
        _table.Player("me", self: true);
        _table.Variable("me", "slot", 0);
        _table.Step();
        Assert.False(_table.Ludo.GetEntityWithPlayerId("early")!.hasLudoPlayerView);

        _table.Variable("me", "characterName", "Girl");
        _table.Step();

        Assert.Equal(0, PanelOf("me"));
        // Slot 1 seen from slot 0 gives (0 - 1 + 4) % 4 = 3.
        Assert.Equal(3, PanelOf("early"));
        Assert.Equal("Girl", _table.Panels[0].CharacterName);
    }

    [Fact]
    public void A_seated_player_keeps_its_panel_when_its_seat_changes()
    {
        Seat("me", 0, self: true);
        Seat("you", 1);
        _table.Step();

        // Seating "you" anew at slot 2 would give panel 2; the expected 3 is the panel slot 1 got
        // in the first step.
        _table.Variable("you", "slot", 2);
        _table.Step();

        Assert.Equal(3, PanelOf("you"));
    }

    [Fact]
    public void A_seated_player_who_leaves_frees_the_panel_and_goes_while_an_unseated_one_stays()
    {
        Seat("me", 0, self: true);
        Seat("you", 1);
        _table.Step();
        // Created after the step and without variables, so this player has no panel when both
        // leave.
        var loner = _table.Player("loner");
        var you = _table.Ludo.GetEntityWithPlayerId("you")!;
        // The view is fetched before the leave, because the step disables the entity that leads to
        // it.
        var panel = you.ludoPlayerView.Present().value;

        you.isPlayer = false;
        loner.isPlayer = false;
        _table.Step();

        Assert.False(you.isEnabled);
        Assert.Equal(0f, panel.canvasGroup.Alpha);
        Assert.True(panel.playerLeftIndicator.ActiveSelf);
        Assert.True(loner.isEnabled);
        Assert.Same(loner, _table.Ludo.GetEntityWithPlayerId("loner"));
    }

    [Fact]
    public void A_seated_players_coins_reach_the_panel_and_follow_each_update()
    {
        Seat("me", 0, self: true);
        _table.Step();

        _table.Variable("me", "chips", 25000);
        _table.Step();

        Assert.Equal("<sprite=0> 25,000", _table.Panels[0].playerChips.Value);
    }

    [Fact]
    public void The_own_dice_is_tappable_exactly_while_the_local_player_may_roll_and_never_for_others()
    {
        Seat("me", 0, self: true);
        Seat("you", 2);
        _table.Step();
        var mine = _table.Panels[0].diceView.GetComponent<global::Platform.UI.Button>()!;
        var theirs = _table.Panels[2].diceView.GetComponent<global::Platform.UI.Button>()!;

        // Both players may roll, so only being the local player can explain the difference between
        // the two buttons.
        _table.Variable("me", "enableRoll", true);
        _table.Variable("you", "enableRoll", true);
        _table.Step();
        Assert.True(mine.Interactable);
        Assert.False(theirs.Interactable);

        _table.Variable("me", "enableRoll", false);
        _table.Step();
        Assert.False(mine.Interactable);
    }

    [Fact]
    public void A_rolled_value_makes_that_panels_dice_roll_and_show_it()
    {
        Seat("me", 0, self: true);
        Seat("you", 2);
        _table.Step();

        // The number and the roll flag arrive in the same step, yet the panel first rolls and
        // shows face 3 only once the minimum roll time is over.
        _table.Variable("you", "lastDiceNumber", 3);
        _table.Variable("you", "rollDice", true);
        _table.Step();
        var dice = _table.Panels[2].diceView;
        Assert.True(dice.IsRolling);
        // The extra 0.02 seconds carry the run just past the minimum, so the roll has ended when
        // it is checked.
        _table.Run(DiceView.MinimumRollSeconds + 0.02);

        Assert.False(dice.IsRolling);
        Assert.Equal("dice/3", dice.diceImage.Sprite.Name);
        Assert.False(_table.Panels[0].diceView.IsRolling);
    }

    [Fact]
    public void The_creators_waiting_list_follows_friends_and_the_start_button_waits_for_one()
    {
        // The mode lives in static state and is chosen before the first step, so the systems find
        // a created private room.
        global::Common.GameData.PlayWithFriend("123456", 100, createRoom: true);
        var me = _table.Player("me", self: true);
        me.AddPlayerProfilePic("");
        var start = _table.Refs.startPrivateGameButton!;
        _table.Step();
        Assert.False(start.Interactable);
        // The creator's own arrival must not sound like a friend joining.
        Assert.Empty(_table.Played(SoundType.FriendJoinRoom));

        var friend = _table.Player("Ravi");
        friend.AddPlayerProfilePic("");
        _table.Step();

        Assert.True(start.Interactable);
        Assert.Single(_table.Played(SoundType.FriendJoinRoom));
        // Friends fill the list from the front, without the creator, and unused entries keep the
        // free text.
        Assert.Equal(["Ravi", UIWaitPrivateRoomPlayer.FreeText, UIWaitPrivateRoomPlayer.FreeText], _table.Refs.privateWaitingPlayers.Select(w => w.playerName.Value));

        friend.isPlayer = false;
        _table.Step();
        Assert.False(start.Interactable);
        Assert.All(_table.Refs.privateWaitingPlayers, w => Assert.Equal(UIWaitPrivateRoomPlayer.FreeText, w.playerName.Value));
    }
}
