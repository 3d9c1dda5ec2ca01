/*
 * Follows one roll of the player's die from the throw to the pick, checking when the token marks
 * and the turn ring change. Roll puts a scripted die into the offline service, starts the roll and
 * steps one frame; the test then runs the clock to either side of the minimum roll time.
 */
using Ludo.Client.Tests.Offline;
using Ludo.Testing;
using Offline;

namespace Ludo.Client.Tests.Table.Tokens;

/// <summary>The marks on the tokens the player may pick, at a robot table whose die the test decides.</summary>
[Collection(SharedContextsCollection.Name)]
public sealed class TokenPickCueTests : IDisposable
{
    /// <summary>
    /// The scripted draw is a zero-based index, so 5 gives the face six, which offers all four
    /// tokens in base.
    /// </summary>
    private const int Six = 5;

    private readonly TableSceneFixture _table = new(offline: true, robots: true, seats: 2);

    public void Dispose() => _table.Dispose();

    private LudoEntity Self => _table.Ludo.GetGroup(LudoMatcher.PlayerSelf).GetSingleEntity()!;

    private LudoPlayerViewHolder Panel => Self.ludoPlayerView.Present().value;

    /// <summary>
    /// Hidden marks are wanted too, hence the search through inactive objects.
    /// </summary>
    private List<TokenHintMark> Marks => [.. Panel.tokenViews.Select(v => v.GetComponentInChildren<TokenHintMark>(includeInactive: true)!)];

    private void Roll(ScriptedRandom dice)
    {
        // The scripted die must be in place before the roll, which draws from it.
        OfflineService.Singleton.Initialize(_table.Contexts, dice);
        Panel.diceView.RollDice();
        _table.Step();
    }

    [Fact]
    public void The_offered_tokens_are_marked_when_the_die_stops_and_the_turn_ring_leaves_the_die_until_one_is_picked()
    {
        var ring = Panel.turnHighlightIndicator.Transform;
        var onDie = Panel.diceView.Transform.AnchoredPosition;
        Assert.Equal(onDie, ring.AnchoredPosition);

        Roll(new ScriptedRandom().Index(Six));
        Assert.True(Panel.diceView.IsRolling);
        _table.Run(DiceView.MinimumRollSeconds - 0.05);
        Assert.All(Marks, m => Assert.False(m.IsShown));
        Assert.Equal(onDie, ring.AnchoredPosition);

        _table.Run(0.1);
        Assert.False(Panel.diceView.IsRolling);
        Assert.All(Marks, m => Assert.True(m.IsShown));
        Assert.True(Panel.IsPickingToken);
        Assert.Equal(Panel.profilePicImage.Transform.AnchoredPosition, ring.AnchoredPosition);

        // The arrow keeps moving over the token: a pulse, not a still picture.
        var arrow = Marks[0].arrow.Transform;
        // Twelve samples spread over one pulse; heights are rounded to a tenth so that tiny float
        // differences do not count as movement.
        var heights = new HashSet<float>();
        for (var i = 0; i < 12; i++)
        {
            _table.Run(TokenHintMark.PulseSeconds / 12);
            heights.Add(MathF.Round(arrow.AnchoredPosition.Y, 1));
        }
        Assert.True(heights.Count > 4, "the arrow stands still");

        Panel.tokenViews[2].OnMoveToken(Self.ludoTokens.Present().Value[2], Self.viewIndex.Present().value);
        _table.Step();
        Assert.All(Marks, m => Assert.False(m.IsShown));
        Assert.False(Panel.IsPickingToken);
        Assert.Equal(onDie, ring.AnchoredPosition);
    }
}
