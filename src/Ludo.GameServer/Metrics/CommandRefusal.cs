namespace Ludo.GameServer.Metrics;

/// <summary>Why the server refused a player's command or frame: the label of the refused-commands counter, a closed set.</summary>
public enum CommandRefusal
{
    UnknownCommand,
    RoomNotJoined,
    SignInEnded,
    HandlerFailed,
    NotSeated,
    WrongTablePhase,
    NotAllowed,
    NotYourTurn,
    NotTimeToRoll,
    NotTimeToMove,
    TokenNotHinted,
    GameOver,
    UnknownPlayer,
    ChatNotRelayed,
    ChatTooFast,
    RateLimited,
    ProtocolError,
}
