using System.Globalization;
using Ludo.Protocol;

namespace Ludo;

/// <summary>Preview of the move that the current roll would make with one token.</summary>
public sealed class HintData
{
    /// <summary>The <see cref="killTokenId"/> of a move that captures nothing.</summary>
    public const int NoKill = -1;

    private const string WireName = "preview";

    /// <summary>Position the token would reach.</summary>
    public int position;

    /// <summary>Position the token would leave (its current position).</summary>
    public int prevPosition;

    /// <summary>Id of the opponent token the move would capture, or <see cref="NoKill"/>.</summary>
    public int killTokenId = NoKill;

    /// <summary>Player id of the captured token's owner; empty when the move captures nothing.</summary>
    public string killPlayerId = string.Empty;

    public bool Kills => killTokenId != NoKill;

    /// <summary>
    /// Reads and checks the wire form: "position" and "prevPosition" must be there; an absent "killTokenId"
    /// means the move captures nothing, an absent "killPlayerId" reads as empty text.
    /// </summary>
    /// <exception cref="FormatException">A key holds the wrong type, a position outside 0 to 57, or a captured id outside 0 to 3 (or -1).</exception>
    public static HintData FromServerObject(ServerObject data) => new()
    {
        position = WireValues.RequiredInt(data, WireName, "position", 0, Token.WonPosition),
        prevPosition = WireValues.RequiredInt(data, WireName, "prevPosition", 0, Token.WonPosition),
        killTokenId = WireValues.OptionalInt(data, WireName, "killTokenId", NoKill, Token.PerPlayer - 1, NoKill),
        killPlayerId = WireValues.OptionalString(data, WireName, "killPlayerId"),
    };

    public ServerObject ToServerObject() => new ServerObject()
        .PutInt("position", position)
        .PutInt("prevPosition", prevPosition)
        .PutInt("killTokenId", killTokenId)
        .PutUtfString("killPlayerId", killPlayerId);

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "[Position: {0}, PrevPosition: {1}, KillTokenId: {2}]", position, prevPosition, killTokenId);
}
