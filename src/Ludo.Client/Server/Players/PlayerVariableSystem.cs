using Ludo.Protocol;
using Platform.Entities;
using Platform.Logging;
using Platform.Network;

namespace Ludo;

/// <summary>
/// Mirrors each user variable of a player into the player entity's components; the token list is
/// merged token by token so that only the tokens that changed make the token systems react.
/// </summary>
public sealed class PlayerVariableSystem : ReactiveSystem<LudoEntity>
{
    private const int TokensPerPlayer = 4;

    private readonly Contexts _contexts;

    public PlayerVariableSystem(Contexts contexts)
        : base(contexts.ludo)
    {
        _contexts = contexts;
    }

    protected override ICollector<LudoEntity> GetTrigger(IContext<LudoEntity> context) =>
        context.CreateCollector(LudoMatcher.PlayerVariable);

    protected override bool Filter(LudoEntity entity) => entity.hasPlayerVariable;

    protected override void Execute(LudoEntity entity)
    {
        var userId = entity.playerVariable.userId;
        var variable = entity.playerVariable.value;
        if (_contexts.ludo.GetEntityWithPlayerId(userId) is not { } player)
        {
            Log.Error($"A user variable arrived for the player {LogText.Quote(userId)}, who is not at the table.");
        }
        else if (variable is not null)
        {
            Apply(player, variable);
        }
        entity.isDestroy = true;
    }

    private void Apply(LudoEntity player, UserVariable variable)
    {
        switch (variable.Name)
        {
            case "isActive":
                player.isPlayerActive = variable.GetBoolValue();
                break;
            case "chips":
                player.ReplacePlayerChips(variable.GetIntValue());
                break;
            case "slot":
                if (player.isPlayerSelf)
                {
                    _contexts.ludo.ReplaceMySlot(variable.GetIntValue());
                }
                player.ReplaceSlot(variable.GetIntValue());
                break;
            case "turn":
                player.isPlayerTurn = variable.GetBoolValue();
                break;
            case "winner":
                player.isWinner = variable.GetBoolValue();
                break;
            case "rollDice":
                player.isRollDice = variable.GetBoolValue();
                break;
            case "moveToken":
                player.isMoveToken = variable.GetBoolValue();
                break;
            case "enableRoll":
                player.isEnableRoll = variable.GetBoolValue();
                break;
            case "lastWinningAmount":
                player.ReplaceLastWinningAmount(variable.GetIntValue());
                break;
            case "turnCount":
                player.ReplacePlayerTurnCount(variable.GetIntValue());
                break;
            case "timeouts":
                player.ReplaceTimeouts(variable.GetIntValue());
                break;
            case "lastDiceNumber":
                player.ReplaceLudoLastDiceNumber(variable.GetIntValue());
                break;
            case "lastTokenNumber":
                player.ReplaceLudoLastTokenNumber(variable.GetIntValue());
                break;
            case "displayName":
                player.ReplacePlayerName(variable.GetStringValue());
                break;
            case "imageUrl":
                player.ReplacePlayerProfilePic(variable.GetStringValue());
                break;
            case "characterName":
                player.ReplaceCharacterName(variable.GetStringValue());
                break;
            case "tokens":
                MergeTokens(player, ReadTokens(variable));
                break;
            default:
                Log.Error($"Unhandled Variable [Name:{LogText.Escape(variable.Name)}, Value:{variable}]");
                break;
        }
    }

    private static List<Token> ReadTokens(UserVariable variable)
    {
        var tokens = new List<Token>();
        if (variable.GetServerArrayValue() is not { } array)
        {
            return tokens;
        }
        for (var i = 0; i < array.Size; i++)
        {
            if (array.GetServerObject(i) is { } data)
            {
                tokens.Add(Token.FromServerObject(data));
            }
        }
        return tokens;
    }

    /// <summary>
    /// Changed tokens move to the end of the stored list, in the order they arrived, and the list is
    /// announced once; an update that changes nothing leaves the component alone.
    /// </summary>
    private static void MergeTokens(LudoEntity player, List<Token> received)
    {
        if (!player.hasLudoTokens || player.ludoTokens.Value.Count != TokensPerPlayer)
        {
            player.ReplaceLudoTokens(received);
            return;
        }
        var stored = player.ludoTokens.Value;
        var changed = false;
        foreach (var token in received)
        {
            var index = stored.FindIndex(t => t.id == token.id);
            if (index < 0 || stored[index].EqualsValues(token))
            {
                continue;
            }
            stored.RemoveAt(index);
            stored.Add(token);
            changed = true;
        }
        if (changed)
        {
            player.ReplaceLudoTokens(stored);
        }
    }
}
