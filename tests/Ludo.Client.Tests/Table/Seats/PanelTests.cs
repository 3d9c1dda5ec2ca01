/*
 * Tests a seat's panel and the colour selector on a small table without the full scene. Many tests
 * call a panel's setters directly and read its views back. The linked panel and the hand number go
 * through entities instead: LudoEventSystems gathers the component changes and hands them to the
 * listening views when Execute runs. For the colour tests, Selector assembles a board with four
 * panels by hand.
 */
using Ludo.Data;

namespace Ludo.Client.Tests.Table.Seats;

[Collection(SharedContextsCollection.Name)]
public sealed class PanelTests : IDisposable
{
    private readonly TableFixture _table = new();

    public void Dispose() => _table.Dispose();

    /// <summary>
    /// Zero is written as a figure here, where the pot and the win panel draw dashes.
    /// </summary>
    [Theory]
    [InlineData(0, "<sprite=0> 0")]
    [InlineData(12500, "<sprite=0> 12,500")]
    [InlineData(1234567, "<sprite=0> 1,234,567")]
    public void Coins_are_shown_with_the_coin_glyph_and_grouped_thousands(int chips, string expected)
    {
        var panel = _table.Panel();

        panel.SetPlayerChips(chips);

        Assert.Equal(expected, panel.playerChips.Value);
    }

    /// <summary>
    /// The cases are markup, control characters that would break the line, and a name far wider
    /// than its box.
    /// </summary>
    [Theory]
    [InlineData("<size=200>Big</size>")]
    [InlineData("Tab\there\nand a line break")]
    [InlineData("Verylongname Verylongname Verylongname Verylongname Verylongname Verylongname")]
    public void A_name_is_drawn_as_written_on_one_line_cut_to_its_box(string name)
    {
        var panel = _table.Panel();
        // An emptied seat has an alpha of 0, so the seat is taken first to get the name drawn.
        panel.SetPlayer(true);

        panel.SetPlayerName(name);

        var drawn = _table.Host.Drawn(name);
        Assert.True(drawn.PlainText, "the name's tags would be read");
        Assert.True(drawn.Ellipsis, "the name would run out of its box");
        Assert.False(drawn.Wrap);
        // The lower bound of 1 catches a name that is measured as nothing, the upper one a name
        // wider than its box.
        Assert.InRange(panel.userName.PreferredSize().Width, 1, drawn.Width);
    }

    [Fact]
    public void Used_time_outs_light_their_marks_in_order()
    {
        var marks = _table.Panel().timeoutIndicatorView;

        marks.SetTimeouts(2);

        Assert.Equal(
            [_table.Configs.timeoutIndicatorHighlight, _table.Configs.timeoutIndicatorHighlight, _table.Configs.timeoutIndicatorNormal],
            marks.IndicatorImages.Select(i => i.Color));
        marks.SetDefault();
        Assert.All(marks.IndicatorImages, i => Assert.Equal(_table.Configs.timeoutIndicatorNormal, i.Color));
    }

    [Fact]
    public void A_linked_panel_follows_the_players_name_picture_and_time_outs()
    {
        var panel = _table.Panel();
        // Created before the later changes, because its collectors gather only what changes while
        // they exist.
        var events = new LudoEventSystems(_table.Contexts);
        var player = _table.Contexts.ludo.CreateEntity();
        player.isPlayerSelf = true;
        player.AddPlayerId("u1");
        player.AddPlayerName("Asha");

        // Link takes over what the entity already holds, so the name and the id are there without
        // an Execute.
        panel.Link(player);
        Assert.Equal("Asha", panel.userName.Value);
        Assert.True(panel.isSelf);
        Assert.Equal("u1", panel.GetId());

        // Changes after linking reach the panel only through Execute below. The picture and the
        // time-outs are added for the first time here, so the panel must also follow components
        // that were missing when it was linked.
        player.ReplacePlayerName("Asha K");
        player.AddPlayerProfilePic("https://pictures.example.org/asha.png");
        player.AddTimeouts(1);
        events.Execute();

        Assert.Equal("Asha K", panel.userName.Value);
        Assert.Equal("https://pictures.example.org/asha.png", panel.profilePicImage.Url);
        Assert.Equal(_table.Configs.timeoutIndicatorHighlight, panel.timeoutIndicatorView.IndicatorImages[0].Color);
        Assert.Equal(_table.Configs.timeoutIndicatorNormal, panel.timeoutIndicatorView.IndicatorImages[1].Color);
    }

    /// <summary>
    /// A local file, a relative path and an empty text are refused alike; the https address in the
    /// linked panel test is accepted.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("../avatar.png")]
    [InlineData("")]
    public void A_picture_address_that_is_not_a_web_address_keeps_the_default_avatar(string url)
    {
        var picture = _table.Panel().profilePicImage;

        picture.SetImageUrl(url);

        // The refused address is not kept either, so nothing can load it later.
        Assert.Null(picture.Url);
        Assert.Equal(0, picture.picture.TextureId);
    }

    [Fact]
    public void An_emptied_seat_hides_the_panel_and_shows_the_empty_seat_marks()
    {
        var panel = _table.Panel();
        panel.SetPlayer(true);
        Assert.Equal(1f, panel.canvasGroup.Alpha);
        Assert.False(panel.playerOverlay.ActiveSelf);
        Assert.False(panel.playerLeftIndicator.ActiveSelf);
        // Lights all three marks first; otherwise the last assertion would pass without any reset.
        panel.timeoutIndicatorView.SetTimeouts(3);

        panel.SetPlayer(false);

        Assert.Equal(0f, panel.canvasGroup.Alpha);
        Assert.True(panel.playerOverlay.ActiveSelf);
        Assert.True(panel.playerLeftIndicator.ActiveSelf);
        Assert.All(panel.timeoutIndicatorView.IndicatorImages, i => Assert.Equal(_table.Configs.timeoutIndicatorNormal, i.Color));
    }

    [Fact]
    public void The_hand_number_is_shown_when_the_room_announces_it()
    {
        var label = new global::Platform.Scenes.SceneObject("HandId", _table.Root);
        var text = label.AddComponent<global::Platform.UI.Text>();
        label.AddComponent<HandIdTextBinder>(b => b.isLudo = true);
        // The zero-length step lets the binder start before the hand number is announced.
        _table.Host.Step(0);
        var events = new LudoEventSystems(_table.Contexts);

        _table.Contexts.ludo.CreateEntity().AddHandId(12345);
        events.Execute();

        Assert.Equal("Hand Id: 12345", text.Value);
    }

    /// <summary>
    /// The colours form a fixed ring of Red, Green, Yellow, Blue. Each step along it turns the
    /// board 90 degrees less, counted modulo 360: Red 0, Green 270, Yellow 180, Blue 90. The seats
    /// then follow the same ring from the chosen colour on.
    /// </summary>
    [Theory]
    [InlineData(Color.Green, 270f, new[] { Color.Green, Color.Yellow, Color.Blue, Color.Red })]
    [InlineData(Color.Yellow, 180f, new[] { Color.Yellow, Color.Blue, Color.Red, Color.Green })]
    [InlineData(Color.Blue, 90f, new[] { Color.Blue, Color.Red, Color.Green, Color.Yellow })]
    [InlineData(Color.Red, 0f, new[] { Color.Red, Color.Green, Color.Yellow, Color.Blue })]
    public void The_chosen_colour_turns_the_board_to_the_first_seat_and_the_others_follow_in_board_order(Color selected, float angle, Color[] seats)
    {
        var selector = Selector();

        selector.SetColor(selected);

        Assert.Equal(angle, selector.bordRectTransform.LocalRotation);
        LudoPlayerViewHolder[] panels = [selector.player1, selector.player2, selector.player3, selector.player4];
        Assert.Equal(seats, panels.Select(p => p.Color));
        // Each die's background has to follow its panel's colour and not the seat number.
        Assert.Equal(seats.Select(c => $"dice/{c}"), panels.Select(p => p.diceView.diceBackground.Sprite.Name));
        Assert.Same(selector, ColorSelector.Instance);
        Assert.Same(selector, TableScreens.BoardTurner);
    }

    [Fact]
    public void A_value_that_is_no_colour_is_refused_before_anything_changes()
    {
        var selector = Selector();
        // Starts from Blue, whose 90 degrees differ from an unturned board, so a change made
        // before the refusal would show.
        selector.SetColor(Color.Blue);

        // The cast gives a value outside the four colours, which the compiler lets through, so the
        // check has to happen at run time.
        Assert.Throws<ArgumentOutOfRangeException>(() => selector.SetColor((Color)7));

        Assert.Equal(90f, selector.bordRectTransform.LocalRotation);
        Assert.Equal(Color.Blue, selector.player1.Color);
    }

    /// <summary>
    /// Builds the board and four panels named P0 to P3, which become player1 to player4 in that
    /// order. The references are filled in the callback given to AddComponent, and the zero-length
    /// step runs before the selector is handed out.
    /// </summary>
    private ColorSelector Selector()
    {
        var board = new global::Platform.Scenes.SceneObject("Board", _table.Root);
        var panels = Enumerable.Range(0, 4).Select(i => _table.Panel($"P{i}")).ToArray();
        var selector = board.AddComponent<ColorSelector>(s =>
        {
            s.bordRectTransform = board.Transform;
            s.greenDiceBackground = "dice/Green";
            s.yellowDiceBackground = "dice/Yellow";
            s.blueDiceBackground = "dice/Blue";
            s.redDiceBackground = "dice/Red";
            (s.player1, s.player2, s.player3, s.player4) = (panels[0], panels[1], panels[2], panels[3]);
        });
        _table.Host.Step(0);
        return selector;
    }
}
