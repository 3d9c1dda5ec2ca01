using System.Globalization;
using Ludo.Protocol;

namespace Ludo;

/// <summary>
/// One token of a player. Shared by reference: the same instance sits in the player's token list,
/// in its view and in its animations, so changes are made in place.
/// </summary>
public sealed class Token
{
    /// <summary>Position of a token that has finished.</summary>
    public const int WonPosition = 57;

    /// <summary>Last position of the shared track; above it lie the seat's home column and home.</summary>
    public const int LastTrackPosition = 51;

    /// <summary>Squares of the shared track.</summary>
    public const int TrackLength = 52;

    /// <summary>Squares between the start squares of neighbouring slots.</summary>
    public const int SlotOffset = 13;

    /// <summary>Tokens of one player; their ids run from 0 to one less.</summary>
    public const int PerPlayer = 4;

    private const string WireName = "token";

    /// <summary>Token number within its player, 0 to 3.</summary>
    public int id;

    /// <summary>Owner's player id; null for tokens received from the game server.</summary>
    public string? playerId;

    /// <summary>0 in base, 1 to 51 on the shared track, 52 to 56 in the home column, 57 home.</summary>
    public int position;

    /// <summary>Position before the last move; for a captured token, the square it was captured on.</summary>
    public int prevPosition;

    /// <summary>The token can be moved with the current roll.</summary>
    public bool hint;

    /// <summary>The token has just been moved and its move is to be shown.</summary>
    public bool move;

    /// <summary>For a captured token, the steps of the capturing move, so its way back starts after the capturer arrives.</summary>
    public int delayCount;

    /// <summary>Preview of the move the current roll would make; present while <see cref="hint"/> is set.</summary>
    public HintData? hintData;

    /// <summary>
    /// Reads and checks the wire form: "id", "position" and "prevPosition" must be there; "hint", "move",
    /// "delayCount" and "hintData" read as false, 0 and none when absent. <c>playerId</c> stays null.
    /// </summary>
    /// <exception cref="FormatException">
    /// A key holds the wrong type, an id outside 0 to 3, a position outside 0 to 57, a delay longer than one
    /// roll of the die, or a preview that <see cref="HintData.FromServerObject"/> rejects.
    /// </exception>
    public static Token FromServerObject(ServerObject data)
    {
        var hint = WireValues.OptionalObject(data, WireName, "hintData");
        return new Token
        {
            id = WireValues.RequiredInt(data, WireName, "id", 0, PerPlayer - 1),
            position = WireValues.RequiredInt(data, WireName, "position", 0, WonPosition),
            prevPosition = WireValues.RequiredInt(data, WireName, "prevPosition", 0, WonPosition),
            hint = WireValues.OptionalBool(data, WireName, "hint"),
            move = WireValues.OptionalBool(data, WireName, "move"),
            delayCount = WireValues.OptionalInt(data, WireName, "delayCount", 0, Rules.DiceRules.Faces, 0),
            hintData = hint is null ? null : HintData.FromServerObject(hint),
        };
    }

    /// <summary>A position the board has: 0 (base) to <see cref="WonPosition"/>.</summary>
    public static bool IsOnBoard(int position) => position is >= 0 and <= WonPosition;

    /// <summary>The wire form read by <see cref="FromServerObject"/>; "hintData" only when a preview is attached.</summary>
    public ServerObject ToServerObject()
    {
        var data = new ServerObject()
            .PutInt("id", id)
            .PutInt("position", position)
            .PutInt("prevPosition", prevPosition)
            .PutBool("hint", hint)
            .PutBool("move", move)
            .PutInt("delayCount", delayCount);
        return hintData is null ? data : data.PutServerObject("hintData", hintData.ToServerObject());
    }

    public static bool IsSafe(int position)
    {
        var remainder = position % SlotOffset;
        return remainder == 1 || position > LastTrackPosition || remainder == 9;
    }

    /// <summary>The shared-track square of a position of slot <paramref name="playerSlot"/>; meaningful for positions 1 to 51 only.</summary>
    public static int GlobalPosition(int playerSlot, int position) => (position + SlotOffset * playerSlot) % TrackLength;

    public bool IsSafePosition() => IsSafe(position);

    /// <summary>The safe test on <paramref name="newPosition"/>; the token's own fields are not used.</summary>
    public bool IsSafePosition(int newPosition) => IsSafe(newPosition);

    public int GetGlobalPosition(int playerSlot) => GlobalPosition(playerSlot, position);

    public int GetGlobalPosition(int playerSlot, int newPosition) => GlobalPosition(playerSlot, newPosition);

    /// <summary>True when <c>position</c>, <c>prevPosition</c>, <c>move</c> and <c>hint</c> are equal; the other fields are not compared.</summary>
    public bool EqualsValues(Token token) =>
        position == token.position && prevPosition == token.prevPosition && move == token.move && hint == token.hint;

    /// <summary>A new token with the same field values that shares this token's <see cref="hintData"/> instance.</summary>
    public Token Clone() => (Token)MemberwiseClone();

    /// <summary>Takes every value of <paramref name="other"/>: a recycled instance becomes its copy.</summary>
    public void CopyFrom(Token other)
    {
        ArgumentNullException.ThrowIfNull(other);
        id = other.id;
        playerId = other.playerId;
        position = other.position;
        prevPosition = other.prevPosition;
        hint = other.hint;
        move = other.move;
        delayCount = other.delayCount;
        hintData = other.hintData;
    }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "[id: {0}, position: {1}, prevPosition: {2}, move: {3}, hint: {4}]", id, position, prevPosition, move, hint);
}
