using System.Globalization;
using Common;
using Ludo.Rules;
using Ludo.Testing;
using Offline;
using Platform;
using Platform.Entities;

namespace Ludo.Client.Tests.Offline;

/// <summary>
/// The offline systems of a table on their own contexts and a headless clock, with the destroy step after
/// them as in the table's list, a recording result dialog, and the die scripted once the table is seated.
/// The game mode is whatever <see cref="GameData"/> holds when <see cref="Open"/> is called.
/// </summary>
public sealed class OfflineTableSystems : IDisposable
{
    private readonly Feature _systems = new("OfflineTable");

    public OfflineTableSystems()
    {
        TableScreens.ResultDialog = Dialog;
        TableScreens.BoardTurner = null;
    }

    public HeadlessHost Host { get; } = new();

    public Contexts Contexts { get; } = new();

    public RecordingResultDialog Dialog { get; } = new();

    public ScriptedRandom Random { get; } = new();

    public LudoEntity? TurnHolder => Contexts.ludo.GetGroup(LudoMatcher.PlayerTurn).GetEntities().SingleOrDefault();

    public LudoEntity[] Players => Contexts.ludo.GetGroup(LudoMatcher.Player).GetEntities();

    public OfflineTableSystems Open(bool scriptedDie = true)
    {
        _systems.Add(new OfflineSystems(Contexts));
        _systems.Add(new DestroySystem(Contexts));
        _systems.Initialize();
        NetworkEntityService.Singleton.Initialize(Contexts, offline: true);
        if (scriptedDie)
        {
            OfflineService.Singleton.Initialize(Contexts, Random);
        }
        return this;
    }

    public LudoEntity Seat(int seat) => Contexts.ludo.GetEntityWithPlayerId(seat.ToString(CultureInfo.InvariantCulture))!;

    /// <summary>One frame of the table: the clock and the waits, then execute and clean-up.</summary>
    public void Frame(float seconds = 1f / 60f)
    {
        Host.Step(seconds);
        _systems.Execute();
        _systems.Cleanup();
    }

    /// <summary>The die tap of the turn holder, answered in the next frame; the die shows <paramref name="value"/>.</summary>
    public void Roll(int value)
    {
        var player = TurnHolder!;
        var values = DiceRules.AvailableValues(player.ludoTokens.Present().Value, player.previousDiceNumbers.Present().Value).ToList();
        Assert.Contains(value, values);
        Random.Index(values.IndexOf(value));
        NetworkEntityService.Singleton.CreateObjectMessageEntity(CommandType.RollDice);
        Frame();
    }

    /// <summary>What the token view does when the turn holder picks a hinted token, then the move command and a frame.</summary>
    public void Tap(int tokenId)
    {
        var token = TurnHolder!.ludoTokens.Present().Value.Single(t => t.id == tokenId);
        var preview = token.hintData!;
        token.position = preview.position;
        token.prevPosition = preview.prevPosition;
        token.move = true;
        NetworkEntityService.Singleton.CreateObjectMessageEntity(CommandType.MoveToken, new Ludo.Protocol.ServerObject().PutInt("token_number", tokenId));
        Frame();
    }

    /// <summary>The turn holder brings its last token home: three already home, the fourth three squares short.</summary>
    public LudoEntity FinishTurnHolder()
    {
        var player = TurnHolder!;
        var tokens = player.ludoTokens.Present().Value;
        for (var i = 0; i < tokens.Count; i++)
        {
            tokens[i].position = i < 3 ? Token.WonPosition : Token.WonPosition - 3;
        }
        Roll(3);
        Tap(tokens.Single(t => t.position == Token.WonPosition - 3).id);
        return player;
    }

    public void Dispose()
    {
        TableScreens.ResultDialog = null;
        TableScreens.BoardTurner = null;
        // Other tests of the shared contexts open tables in the default, online mode.
        GameData.PlayOnline(0, 0);
        Host.Dispose();
    }
}
