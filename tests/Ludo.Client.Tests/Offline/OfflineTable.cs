using System.Globalization;
using Ludo.Rules;
using Ludo.Testing;
using Offline;

namespace Ludo.Client.Tests.Offline;

/// <summary>
/// An offline table seated the way the table's set-up seats it (seat i at slot 0, 2, 1, 3; seat 0 starts),
/// with a scripted die, and the token view's part of a human move done by <see cref="Tap"/>.
/// </summary>
public sealed class OfflineTable
{
    private static readonly int[] s_slotsBySeat = [0, 2, 1, 3];

    /// <param name="dice">The service's random source; the scripted <see cref="Random"/> when null.</param>
    public OfflineTable(int seats, bool robots = false, IRandomSource? dice = null)
    {
        OfflineService.Singleton.Initialize(Contexts, dice ?? Random);
        for (var i = 0; i < seats; i++)
        {
            var id = i.ToString(CultureInfo.InvariantCulture);
            var entity = Contexts.ludo.CreateEntity();
            entity.isPlayer = true;
            entity.AddPlayerId(id);
            entity.AddPlayerTurnCount(0);
            entity.AddSlot(s_slotsBySeat[i]);
            entity.AddPreviousDiceNumbers([]);
            entity.isRobot = robots && i != 0;
            entity.ReplaceLudoTokens([.. Enumerable.Range(0, 4).Select(t => new Token { id = t, playerId = id })]);
            entity.AddWinRank(seats);
            entity.AddLudoPlayerView(new LudoPlayerViewHolder());
        }
        Seat(0).isPlayerTurn = true;
        Seat(0).isEnableRoll = true;
    }

    public Contexts Contexts { get; } = new();

    public ScriptedRandom Random { get; } = new();

    public LudoEntity Seat(int seat) => Contexts.ludo.GetEntityWithPlayerId(seat.ToString(CultureInfo.InvariantCulture))!;

    public LudoEntity? TurnHolder => Contexts.ludo.GetGroup(LudoMatcher.PlayerTurn).GetEntities().SingleOrDefault();

    public int? TurnSlot => TurnHolder?.slot.Present().value;

    public List<Token> Tokens(int seat) => Seat(seat).ludoTokens.Present().Value;

    public Token Token(int seat, int id) => Tokens(seat).Single(t => t.id == id);

    public OfflineTable Place(int seat, params int[] positions)
    {
        for (var i = 0; i < positions.Length; i++)
        {
            Token(seat, i).position = positions[i];
        }
        return this;
    }

    /// <summary>Plans the die so that <paramref name="seat"/>'s next roll gives <paramref name="value"/>.</summary>
    public OfflineTable PlanRoll(int seat, int value)
    {
        var values = DiceRules.AvailableValues(Tokens(seat), Seat(seat).previousDiceNumbers.Present().Value).ToList();
        Assert.True(values.Contains(value), $"{value} cannot be rolled now; the values are {string.Join(", ", values)}.");
        Random.Index(values.IndexOf(value));
        return this;
    }

    /// <summary>The turn holder rolls <paramref name="value"/>.</summary>
    public LudoEntity Roll(int value)
    {
        var player = TurnHolder!;
        PlanRoll(int.Parse(player.playerId.Present().Value!, CultureInfo.InvariantCulture), value);
        OfflineService.Singleton.RollDice(player);
        return player;
    }

    /// <summary>What the token view does when the turn holder picks a hinted token, then the move command.</summary>
    public void Tap(int tokenId)
    {
        var player = TurnHolder!;
        var token = player.ludoTokens.Present().Value.Single(t => t.id == tokenId);
        var preview = token.hintData!;
        token.position = preview.position;
        token.prevPosition = preview.prevPosition;
        token.move = true;
        if (preview.killTokenId != HintData.NoKill)
        {
            var victim = Contexts.ludo.GetEntityWithPlayerId(preview.killPlayerId)!.ludoTokens.Present().Value.First(t => t.id == preview.killTokenId);
            victim.prevPosition = victim.position;
            victim.position = 0;
            victim.delayCount = preview.position - preview.prevPosition;
        }
        OfflineService.Singleton.MoveToken(player, tokenId);
    }
}
