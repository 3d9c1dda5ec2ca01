using System.Globalization;
using Ludo.Protocol;

namespace Ludo;

/// <summary>Preview of the move that the current roll would make with one token.</summary>
public sealed class HintData
{
    /// <summary>The <see cref="killTokenId"/> of a move that captures nothing.</summary>
    public const int NoKill = -1;

    /// <summary>Position the token would reach.</summary>
    public int position;

    /// <summary>Position the token would leave (its current position).</summary>
    public int prevPosition;

    /// <summary>Id of the opponent token the move would capture, or <see cref="NoKill"/>.</summary>
    public int killTokenId = NoKill;

    /// <summary>Player id of the captured token's owner; empty when the move captures nothing.</summary>
    public string killPlayerId = string.Empty;

    public bool Kills => killTokenId != NoKill;

    /// <summary>Reads the wire form; an absent "killPlayerId" reads as empty text.</summary>
    public static HintData FromServerObject(ServerObject data) => new()
    {
        position = data.GetInt("position"),
        prevPosition = data.GetInt("prevPosition"),
        killTokenId = data.GetInt("killTokenId"),
        killPlayerId = data.GetUtfString("killPlayerId") ?? string.Empty,
    };

    public ServerObject ToServerObject() => new ServerObject()
        .PutInt("position", position)
        .PutInt("prevPosition", prevPosition)
        .PutInt("killTokenId", killTokenId)
        .PutUtfString("killPlayerId", killPlayerId);

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "[Position: {0}, PrevPosition: {1}, KillTokenId: {2}]", position, prevPosition, killTokenId);
}
