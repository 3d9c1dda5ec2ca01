using Ludo.Protocol;

namespace Platform.Network;

/// <summary>
/// One event of the game server's client. Which values are set depends on <see cref="Type"/>: the
/// success flag of a connection, the reason of a loss, the message and code of a login or room-join
/// error, the user and changed variable names of a user-variables update, the room of a join or a
/// room-variables update, the command and parameters of an extension response, the lag of a ping-pong.
/// </summary>
public sealed class ServerEvent
{
    public ServerEvent(ServerEventType type)
    {
        Type = type;
    }

    public ServerEventType Type { get; }

    public bool Success { get; init; }

    public string? Reason { get; init; }

    public string? ErrorMessage { get; init; }

    public short ErrorCode { get; init; }

    public IServerUser? User { get; init; }

    public IServerRoom? Room { get; init; }

    public IReadOnlyList<string> ChangedVariables { get; init; } = [];

    public string? Command { get; init; }

    public ServerObject? Parameters { get; init; }

    public int Lag { get; init; }

    public override string ToString() => $"{Type}";
}
