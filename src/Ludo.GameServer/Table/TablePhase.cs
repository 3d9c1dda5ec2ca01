namespace Ludo.GameServer.Table;

/// <summary>Where a table is in its hand; the names of the first six are the ones the client reads in "gameState".</summary>
public enum TablePhase
{
    Stop,
    Start,
    CountDown,
    CollectBootAmount,
    Running,
    Result,

    /// <summary>Everybody has been taken out; the table takes nobody any more.</summary>
    Closed,
}
