namespace Ludo.Rules;

/// <summary>An opponent token that a move would send back to base, with its owner.</summary>
public sealed record Capture(TableSeat Owner, Token Token);
