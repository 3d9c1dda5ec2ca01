/*
 * Runs the table scene on room and player variables and checks the start countdown banner and the
 * collection of the entry fee. Each test sets variables or creates a command entity, then steps
 * the table so that its systems react, and only then reads the result.
 */
using Ludo.Testing;

namespace Ludo.Client.Tests.Table.Hud;

[Collection(SharedContextsCollection.Name)]
public sealed class CountDownTests : IDisposable
{
    private readonly TableSceneFixture _table = new();

    public void Dispose() => _table.Dispose();

    private CountDownView Banner => _table.Refs.countDownView!;

    [Fact]
    public void The_banner_counts_down_while_the_room_counts_down_and_goes_at_zero()
    {
        _table.RoomVariable("gameState", "CountDown");
        _table.RoomVariable("time", 3);
        _table.Step();
        Assert.True(Banner.IsShown);
        Assert.Equal("Game will start in 3 seconds..", Banner.text.Value);

        _table.RoomVariable("time", 2);
        _table.Step();
        Assert.Equal("Game will start in 2 seconds..", Banner.text.Value);

        // The state is still "CountDown" here, so the time reaching zero is enough to hide the
        // banner.
        _table.RoomVariable("time", 0);
        _table.Step();
        Assert.False(Banner.IsShown);
    }

    [Fact]
    public void Another_phase_hides_the_banner()
    {
        _table.RoomVariable("gameState", "CountDown");
        _table.RoomVariable("time", 5);
        _table.Step();

        _table.RoomVariable("gameState", "Running");
        _table.Step();

        Assert.False(Banner.IsShown);
    }

    [Fact]
    public void Collecting_the_entry_fee_takes_a_bet_from_each_active_seated_player_with_coins_flying_to_the_pot()
    {
        // The idle player also has a slot, so being inactive is the only reason it pays nothing.
        foreach (var (id, slot, active) in new[] { ("me", 0, true), ("you", 2, true), ("idle", 1, false) })
        {
            _table.Player(id, self: id == "me");
            _table.Variable(id, "slot", slot);
            _table.Variable(id, "characterName", "Boy");
            _table.Variable(id, "isActive", active);
        }
        _table.Step();
        var bets = new List<(string?, int)>();
        // The bet commands are gone again by the end of the step, so they are recorded at the
        // moment they are added.
        _table.Ludo.GetGroup(LudoMatcher.PlayerBetCommand).OnEntityAdded += (_, e, _, _) => bets.Add((e.playerBetCommand.Present().id, e.playerBetCommand.Present().bet));
        var command = _table.Ludo.CreateEntity();
        command.AddCollectBootCommand(500);

        _table.Step();

        Assert.Equal([("me", 500), ("you", 500)], bets.OrderBy(b => b.Item1));
        // The collect command is used up within the same step, so the fee is not taken again by
        // the next one.
        Assert.False(command.isEnabled);
        Assert.Empty(_table.Ludo.GetGroup(LudoMatcher.PlayerBetCommand).GetEntities());
        // One sound and one flight of coins for each of the two bets.
        Assert.Equal(2, _table.Played(SoundType.CollectCoins).Count);
        Assert.Equal(2, ParticleManager.Instance!.SceneObject.GetComponentsInChildren<CoinsParticle>().Count);
    }
}
