using Ludo.Protocol;
using Ludo.Rules;
using Platform.Logging;
using Platform.Network;

namespace Ludo;

/// <summary>Hands the variables that concern the dice to a <see cref="HandDiceRecord"/>, in the order they arrive.</summary>
public static class HandDiceFeed
{
    public const string HandIdVariable = "handId";
    public const string CommitmentVariable = "diceCommitment";
    public const string SeedVariable = "diceSeed";
    public const string DiceRollVariable = "diceRoll";
    public const string LastDiceNumberVariable = "lastDiceNumber";
    public const string TokensVariable = "tokens";

    // 2^53: above it a double no longer holds every whole number, so the hand number could not be exact.
    private const double ExactLimit = 9007199254740992.0;

    public static void Room(HandDiceRecord record, RoomVariable variable)
    {
        switch (variable.Name)
        {
            case HandIdVariable when variable.Type == ServerDataType.Double && Math.Abs(variable.GetDoubleValue()) < ExactLimit:
                record.SetHand((long)Math.Truncate(variable.GetDoubleValue()));
                break;
            case CommitmentVariable when variable.GetStringValue() is { } commitment:
                record.SetCommitment(commitment);
                break;
            case SeedVariable when variable.GetStringValue() is { } seed:
                record.SetSeed(seed);
                break;
        }
    }

    /// <summary>A roll takes the die's number from the user's variables, which the same update has already set.</summary>
    public static void User(HandDiceRecord record, IServerUser user, UserVariable variable)
    {
        switch (variable.Name)
        {
            // A seat starts with an empty roll before the hand's first one.
            case DiceRollVariable when variable.GetStringValue() is { Length: > 0 } roll:
                var shown = user.GetVariable(LastDiceNumberVariable) is { Type: ServerDataType.Int } last ? last.GetIntValue() : (int?)null;
                record.AddRoll(user.Name, roll, shown);
                break;
            case TokensVariable when variable.GetServerArrayValue() is { } array:
                record.SetTokens(user.Name, ReadTokens(array));
                break;
        }
    }

    private static List<Token> ReadTokens(ServerArray array)
    {
        var tokens = new List<Token>(array.Size);
        for (var i = 0; i < array.Size; i++)
        {
            if (array.GetServerObject(i) is not { } data)
            {
                continue;
            }
            try
            {
                tokens.Add(Token.FromServerObject(data));
            }
            catch (FormatException exception)
            {
                Log.Warning($"The dice check skips token element {i}: {exception.Message}");
            }
        }
        return tokens;
    }
}
