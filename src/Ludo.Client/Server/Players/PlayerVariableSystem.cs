using Ludo.Protocol;
using Ludo.Rules;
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
        if (entity.playerVariable is { userId: var userId, value: var variable })
        {
            if (_contexts.ludo.GetEntityWithPlayerId(userId) is not { } player)
            {
                Log.Error($"A user variable arrived for the player {LogText.Quote(userId)}, who is not at the table.");
            }
            else if (variable is not null)
            {
                Apply(player, variable);
            }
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
                if (ReadSlot(player, variable) is { } slot)
                {
                    if (player.isPlayerSelf)
                    {
                        _contexts.ludo.ReplaceMySlot(slot);
                    }
                    player.ReplaceSlot(slot);
                }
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
                if (ReadTokens(player, variable) is { } tokens)
                {
                    MergeTokens(player, tokens);
                }
                break;
            case "timeout":
                // The removal itself comes as the player leaving the room; the flag only names the reason.
                break;
            case HandDiceFeed.DiceRollVariable:
                // Read by the dice check as it arrives; no component shows it.
                break;
            default:
                Log.Error($"Unhandled Variable [Name:{LogText.Escape(variable.Name)}, Value:{variable}]");
                break;
        }
    }

    /// <summary>The seat 0 to 3; anything else is logged and dropped, so the panels can index by it.</summary>
    private static int? ReadSlot(LudoEntity player, UserVariable variable)
    {
        if (variable.Type == ServerDataType.Int && variable.GetIntValue() is >= 0 and < TurnRules.MaxSeats and var slot)
        {
            return slot;
        }
        Log.Warning($"The seat of player \"{player.playerId?.Value}\" was dropped: \"slot\" must be an int from 0 to {TurnRules.MaxSeats - 1}, not {variable}.");
        return null;
    }

    /// <summary>
    /// The checked tokens of the update. A bad element is logged and dropped; a list that names a token twice,
    /// or a first list that is not the player's four tokens, is logged and dropped whole.
    /// </summary>
    private static List<Token>? ReadTokens(LudoEntity player, UserVariable variable)
    {
        var playerId = player.playerId?.Value;
        if (variable.GetServerArrayValue() is not { } array)
        {
            Log.Warning($"The tokens of player \"{playerId}\" were dropped: \"tokens\" must be an array, not {variable}.");
            return null;
        }
        var tokens = new List<Token>(array.Size);
        for (var i = 0; i < array.Size; i++)
        {
            if (array.GetServerObject(i) is not { } data)
            {
                Log.Warning($"Token element {i} of player \"{playerId}\" was dropped: it must be an object, not a {array.GetValueType(i)}.");
                continue;
            }
            try
            {
                tokens.Add(Token.FromServerObject(data));
            }
            catch (FormatException exception)
            {
                Log.Warning($"Token element {i} of player \"{playerId}\" was dropped: {exception.Message}");
            }
        }
        if (tokens.DistinctBy(t => t.id).Count() != tokens.Count)
        {
            Log.Warning($"The tokens of player \"{playerId}\" were dropped: the list names a token twice.");
            return null;
        }
        if (FourTokens(player) is null && tokens.Count != Token.PerPlayer)
        {
            Log.Warning($"The tokens of player \"{playerId}\" were dropped: a first list must hold all {Token.PerPlayer} tokens, not {tokens.Count}.");
            return null;
        }
        return tokens;
    }

    /// <summary>The player's stored tokens when they are the whole set of four; null before the first full list.</summary>
    private static List<Token>? FourTokens(LudoEntity player) =>
        player.ludoTokens?.Value is { Count: Token.PerPlayer } stored ? stored : null;

    /// <summary>
    /// Changed tokens move to the end of the stored list, in the order they arrived, and the list is
    /// announced once; an update that changes nothing leaves the component alone.
    /// </summary>
    private static void MergeTokens(LudoEntity player, List<Token> received)
    {
        if (FourTokens(player) is not { } stored)
        {
            player.ReplaceLudoTokens(received);
            return;
        }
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
