/*
 * Flags a winner by presence; the rank is kept in WinRankComponent.
 */
using Platform.Entities;

[Ludo(62)]
public sealed class WinnerComponent : IComponent
{
}
